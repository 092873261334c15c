namespace Broadside.Game.Tests.Perks;

public sealed class PerkContentCheckTests : GameFixture
{
    [Theory]
    [InlineData("""{ "type": "PerkBullets", "countBonus": 2 }""", "bulletTemplate is missing")]
    [InlineData("""{ "type": "AdditionalBullets" }""", "countBonus must be above 0")]
    [InlineData("""{ "type": "AdditionalCoins" }""", "multiplier must be above 0")]
    [InlineData("""{ "type": "AddBulletPerk", "bulletCount": 0 }""", "bulletCount must be above 0")]
    [InlineData("""{ "type": "StatSpeedPerk" }""", "statPercent is 0")]
    [InlineData("""{ "type": "TmpUpSpeed", "percent": 20, "cooldownType": "Accumulative", "activeTime": -1 }""", "gauge's capacity")]
    [InlineData("""{ "type": "Perk", "childPerkList": [null] }""", "childPerkList[0] is none")]
    public void AnAssetLackingWhatItsClassNeedsIsReportedByName(string json, string problem)
    {
        var perk = PerkKit.Asset<Perk>(json, "Broken");
        var lines = PerkContentCheck.Problems(perk);
        Assert.Contains(lines, l => l.Contains(problem, StringComparison.Ordinal) && l.Contains("Broken", StringComparison.Ordinal));
        Assert.Equal(lines.Count, PerkContentCheck.Report(new[] { perk }));
        Assert.True(Logs.Contains(problem));
    }

    [Fact]
    public void ASoundAssetHasNoProblems() =>
        Assert.Empty(PerkContentCheck.Problems(PerkKit.Asset<Perk>("""{ "type": "TmpUpSpeed", "percent": 20, "cooldownTime": 5, "activeTime": 5 }""")));
}
