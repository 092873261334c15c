/*
 * Locates the built programs next to the test build and runs them through "dotnet exec", returning
 * exit code and both output streams. The shorter Run overloads pass null for what they lack and
 * end in the longest one, which builds on StartInfo. Paths are derived from the test's own output
 * folder, so the programs must have been built with the same configuration and target framework as
 * the tests.
 */
using System.Diagnostics;

namespace Broadside.Game.Tests.Profile;

/// <summary>The built game and bench programs, started as child processes of a test.</summary>
internal static class ChildProcess
{
    /// <summary>tests/Game.Tests/bin/CONFIG/TFM/ -> PROJECT/bin/CONFIG/TFM/NAME.dll</summary>
    public static string Dll(string project, string name)
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        // The five parents of the TFM folder are, in turn, CONFIG, bin, Game.Tests, tests and the
        // repository root, so moving the test project to another depth breaks this.
        var repo = baseDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repo, project, "bin", config, tfm, name + ".dll");
    }

    public static string GameDll => Dll(Path.Combine("src", "App"), "Broadside");

    public static string BenchDll => Dll(Path.Combine("bench", "Broadside.Bench"), "Broadside.Bench");

    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // This changes the child's copy of the environment only. Run applies its own variables
        // later, so a caller can set these two again.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs to the end; the exit code, stdout and stderr.</summary>
    public static (int ExitCode, string Out, string Err) Run(string dll, params string[] args) => Run(dll, null, args);

    /// <summary>Runs to the end with variables set in (or, as null, taken out of) its environment.</summary>
    public static (int ExitCode, string Out, string Err) Run(string dll, IReadOnlyDictionary<string, string?>? env, params string[] args) =>
        Run(dll, env, null, args);

    /// <summary>As above, started in the given working directory.</summary>
    public static (int ExitCode, string Out, string Err) Run(string dll, IReadOnlyDictionary<string, string?>? env, string? workingDirectory, params string[] args)
    {
        var psi = StartInfo(dll, args);
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. If one filled up unread, the child would
        // block on writing and the wait below would end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // Disposing a Process does not stop it, so a hung child and its descendants are killed
            // before the test fails.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
