/*
 * Feeds faulty perk assets, written as JSON, to PerkContentCheck and expects each fault to be
 * named. Problems returns the lines for one perk, while Report takes several, logs the lines and
 * returns their number; the theory compares the two on the same perk. A last test makes sure that
 * a complete asset yields no lines at all.
 */
using Broadside.Game.Perks;

namespace Broadside.Game.Tests.Perks;

public sealed class PerkContentCheckTests : GameFixture
{
    /// <summary>
    /// Each case pairs an asset with a fragment of the expected message. The match is ordinal, so
    /// rewording a message in PerkContentCheck, even in upper or lower case, breaks its case here.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "PerkBullets", "countBonus": 2 }""", "bulletTemplate is missing")]
    [InlineData("""{ "type": "AdditionalBullets" }""", "countBonus must be above 0")]
    [InlineData("""{ "type": "AdditionalCoins" }""", "multiplier must be above 0")]
    [InlineData("""{ "type": "AddBulletPerk", "bulletCount": 0 }""", "bulletCount must be above 0")]
    [InlineData("""{ "type": "StatSpeedPerk" }""", "statPercent is 0")]
    [InlineData("""{ "type": "TmpUpSpeed", "percent": 20, "cooldownType": "Accumulative", "activeTime": -1 }""", "gauge's capacity")]
    [InlineData("""{ "type": "Perk", "childPerkList": [null] }""", "childPerkList[0] is none")]
    [InlineData("""{ "type": "PM_ClusterBomb", "countClusters": 3 }""", "clusterTemplate is not set")]
    [InlineData("""{ "type": "PM_FragmentationBomb", "fragmentTemplate": {"asset": "Bullets/Fragment"} }""", "countFragments is 0 or less")]
    [InlineData("""{ "type": "PM_EffectMaker" }""", "neither effect nor listEffects is set")]
    [InlineData("""{ "type": "PM_Vampirism", "multiplier_hp": 0 }""", "multiplier_hp is 0 or less")]
    [InlineData("""{ "type": "MountedGunsPerk", "mode": "Laser" }""", "go_PS is not set")]
    [InlineData("""{ "type": "MountedGunsPerk", "mode": "Flamethrower", "go_PS": {"asset": "Arms/SS_Flamethrower"} }""", "needs an effect")]
    [InlineData("""{ "type": "MountedGunsPerk", "mode": "Railgun", "go_PS": {"asset": "Arms/SS_Laser"} }""", "needs a RailGunController")]
    [InlineData("""{ "type": "MountedGunsPerk", "mode": "Shotgun", "go_PS": {"asset": "Arms/SS_Shotgun"} }""", "needs bulletsCount above 0")]
    [InlineData("""{ "type": "Satellit", "satellitSystemTemplate": {"asset": "Arms/SatelliteRing"} }""", "satellitTemplate is not set")]
    [InlineData("""{ "type": "Satellit", "satellitSystemTemplate": {"asset": "Arms/Satellite"}, "satellitTemplate": {"asset": "Satellites/Sat_Storm"} }""", "carries no SatellitsSystemController")]
    [InlineData("""{ "type": "WrathHeaven", "countTargets": 3 }""", "lightningTemplate is not set")]
    public void AnAssetLackingWhatItsClassNeedsIsReportedByName(string json, string problem)
    {
        // The name given here has to turn up in the message, so that an author can find the asset.
        var perk = PerkKit.Asset<Perk>(json, "Broken");
        var lines = PerkContentCheck.Problems(perk);
        // Fault and asset name must stand in the same line. Other lines may be there too, as an
        // asset this bare can lack several things.
        Assert.Contains(lines, l => l.Contains(problem, StringComparison.Ordinal) && l.Contains("Broken", StringComparison.Ordinal));
        // Report counts problems, not perks: one perk with two faults gives 2.
        Assert.Equal(lines.Count, PerkContentCheck.Report(new[] { perk }));
        Assert.True(Logs.Contains(problem));
    }

    /// <summary>
    /// The same class as the failing gauge case above, but with a positive active time and no
    /// Accumulative type, so the gauge rule has nothing to report.
    /// </summary>
    [Fact]
    public void ASoundAssetHasNoProblems() =>
        Assert.Empty(PerkContentCheck.Problems(PerkKit.Asset<Perk>("""{ "type": "TmpUpSpeed", "percent": 20, "cooldownTime": 5, "activeTime": 5 }""")));
}
