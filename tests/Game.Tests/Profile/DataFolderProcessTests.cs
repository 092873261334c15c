using System.Diagnostics;
using Broadside.Engine;
using Broadside.Game.Profile;

namespace Broadside.Game.Tests.Profile;

/// <summary>
/// The built game, headless, over data folders it cannot use as it would like: a --data-dir that cannot be a
/// folder ends the start with one line and code 2; a full or read-only folder (a small memory file system, where
/// this machine lets the test mount one) plays on without a stack trace and keeps the profile as it was.
/// </summary>
public sealed class DataFolderProcessTests : ProfileTestBase
{
    [Theory]
    [InlineData("", "it is a file, not a folder")]
    [InlineData("under", "it lies under the file")]
    public void A_data_dir_that_cannot_be_a_folder_gives_one_line_and_code_2(string below, string reason)
    {
        var file = Path.Combine(DataDir, "a-file");
        File.WriteAllText(file, "");
        var (code, stdout, stderr) = ChildProcess.Run(ChildProcess.GameDll, "--headless", "--frames", "1", "--data-dir", Path.Combine(file, below));
        Assert.Equal(2, code);
        Assert.Contains(reason, stderr);
        Assert.Single(stderr.Trim().Split('\n'));
        Assert.Equal("", stdout.Trim());
    }

    private static readonly Lazy<string?> s_noMount = new(() =>
    {
        var probe = Path.Combine(Path.GetTempPath(), "broadside-mount-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        bool can = Mount(probe, "size=1m");
        if (can) Run("umount", "-l", probe);
        Directory.Delete(probe);
        // The in-process runs over a failing writer cover the same ground.
        return can ? null : "no small file system can be mounted here (not root, or a container without the right)";
    });

    public static string? NoMount => s_noMount.Value;

    [ConditionalTheory(typeof(DataFolderProcessTests), nameof(NoMount))]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_full_or_read_only_data_folder_plays_on_and_keeps_the_profile(string fault)
    {
        var mount = Path.Combine(DataDir, "mnt");
        Directory.CreateDirectory(mount);
        Assert.True(Mount(mount, "size=1m"), "mount a small file system");
        try
        {
            SeedProfile(mount);
            var (main, backup) = (File.ReadAllBytes(Path.Combine(mount, Prefs.FileName)), File.ReadAllBytes(Path.Combine(mount, Prefs.FileName + ".bak")));
            if (fault == "full") Fill(mount);
            else Assert.True(Mount(mount, "remount,ro"), "remount read-only");

            var (code, stdout, stderr) = ChildProcess.Run(ChildProcess.GameDll, "--headless", "--frames", "100", "--data-dir", mount);
            var output = stdout + stderr;
            Assert.True(code == 0, $"exit {code}\n{output}");
            Assert.DoesNotContain("   at ", output);
            Assert.DoesNotContain("Unhandled exception", output);
            Assert.Contains("could not be written", stderr);
            Assert.Equal(main, File.ReadAllBytes(Path.Combine(mount, Prefs.FileName)));
            Assert.Equal(backup, File.ReadAllBytes(Path.Combine(mount, Prefs.FileName + ".bak")));
        }
        finally
        {
            Run("umount", "-l", mount);
        }
    }

    /// <summary>A profile past the tutorial in the store and its backup, written by this process.</summary>
    private void SeedProfile(string folder)
    {
        Prefs.UseFolder(folder);
        var data = Start();
        PlayerData.CoinsLobbyAmount = 999;
        PlayerData.IsTutorialMissionFinished = true;
        data.SaveData();
        data.SaveData();
        Prefs.UseFolder(DataDir);
    }

    private static void Fill(string folder)
    {
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[64 * 1024];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // The file system is full.
        }
        try
        {
            // Whatever fits in the last partial block.
            for (int i = 0; i < 4096; i++) filler.Write(block, 0, 1);
            filler.Flush();
        }
        catch (IOException)
        {
        }
    }

    private static bool Mount(string folder, string options) =>
        Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder) == 0;

    private static int Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
