namespace Broadside.Game.Tests.Profile;

/// <summary>A few cases of the fuzz command, so that it keeps working; its real runs are thousands of cases, by hand.</summary>
// Touches nothing process-wide: runs beside the collection of tests that play the game.
[Collection("Fuzzed content")]
public sealed class FuzzSmokeTests
{
    [Fact]
    public void Twenty_two_fuzz_cases_end_without_a_fault()
    {
        // Two of each kind, the first of them through the built game as well.
        var (code, stdout, stderr) = ChildProcess.Run(ChildProcess.Dll(Path.Combine("tools", "Fuzz"), "Broadside.Fuzz"), "22", "--jobs", "1", "--app-every", "21");
        Assert.True(code == 0, stdout + stderr);
        Assert.Contains("22 cases in", stdout);
        Assert.Contains("built game exit", stdout);
        Assert.Contains("no case ended in a stack trace, a crash, a hang or a lost good copy", stdout);
    }
}
