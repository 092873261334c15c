using System.Diagnostics;

namespace Broadside.Render.Tests;

/// <summary>Starts the built App in its own process (the window belongs to that process, never to the test host).</summary>
internal static class AppRunner
{
    public static string AppDll
    {
        get
        {
            // tests/Render.Tests/bin/CONFIG/TFM/ -> src/App/bin/CONFIG/TFM/Broadside.dll
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string tfm = baseDir.Name, config = baseDir.Parent!.Name;
            var repo = baseDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(repo, "src", "App", "bin", config, tfm, "Broadside.dll");
        }
    }

    public static (int exitCode, string output) Run(params string[] args) => Run(withDisplay: true, args);

    /// <summary>
    /// The App's options for a window run of the given game time: every frame counts 1/60 s however slowly the
    /// machine draws it, so that the picture at its end is the same on any machine.
    /// </summary>
    public static string[] ForGameTime(double seconds, params string[] args) =>
        new[] { "--fixed-step", "--frames", ((long)Math.Round(seconds * 60)).ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(args).ToArray();

    public static (int exitCode, string output) Run(bool withDisplay, params string[] args) => Run(withDisplay, null, args);

    /// <summary>Runs the App with the given variables added to its environment (a language, say).</summary>
    public static (int exitCode, string output) Run(IReadOnlyDictionary<string, string> environment, params string[] args) => Run(true, environment, args);

    /// <summary>Runs the App to its end with extra environment variables (a fixture content root, say).</summary>
    public static (int exitCode, string output) Run(bool withDisplay, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var display = withDisplay ? VirtualDisplay.Lease() : null;
        using var p = Start(withDisplay, environment, asBackgroundJob: false, display, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the App did not finish within 120 s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Starts the App with its output redirected; the caller reads it and waits. A background job is started as a
    /// shell without job control starts one: with SIGINT ignored, which the App inherits. SIGHUP is put back to its
    /// default first, as a test run started under nohup would hand its ignore down to the App.
    /// </summary>
    public static Process Start(bool withDisplay, IReadOnlyDictionary<string, string>? environment, bool asBackgroundJob, params string[] args) =>
        Start(withDisplay, environment, asBackgroundJob, null, args);

    private static Process Start(bool withDisplay, IReadOnlyDictionary<string, string>? environment, bool asBackgroundJob, VirtualDisplay? display, string[] args)
    {
        var psi = new ProcessStartInfo(asBackgroundJob ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asBackgroundJob)
        {
            foreach (var a in new[] { "--default-signal=HUP", "/bin/sh", "-c", "trap '' INT; exec \"$@\"", "sh", "dotnet" }) psi.ArgumentList.Add(a);
        }
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        display?.Apply(psi);
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
