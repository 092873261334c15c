/*
 * Splits N numbered cases into ranges and runs one supervising task per range. Each task starts
 * this same program with --worker and reads its tab-separated START and RESULT lines. Supervise
 * files one outcome per case number in the shared results dictionary, and after a worker dies or
 * falls silent it starts another at the following number. Case.Make rebuilds a case from its
 * number and the seed, so only numbers go to the worker. The summary waits for all tasks, and
 * outcomes beginning with FAIL decide the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Broadside.Tools.Fuzz;

// dotnet run --project tools/Fuzz -- N [--seed S] [--jobs J] [--app-every K]
// The parent hands the cases out to worker processes of this program and counts what became of each; a worker
// that dies or stops answering costs only the case it was on, which is counted as such.
if (args.Length >= 4 && args[0] == "--worker")
{
    // The order is from, to, seed, app-every, and must match the argument list Supervise builds.
    return Worker.Run(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture),
        int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
}

// A quarter of the processors, held between 1 and 4: 2 processors give 1 job, 8 give 2, 32 give 4.
int count = 0, seed = 25, jobs = Math.Clamp(Environment.ProcessorCount / 4, 1, 4), appEvery = 25;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--jobs": jobs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--app-every": appEvery = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            // NumberStyles.None takes digits only, so "-5" or an unknown option ends here with the
            // usage text.
            if (!int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count <= 0)
            {
                Console.Error.WriteLine("usage: Fuzz N [--seed S] [--jobs J] [--app-every K]   (N cases; every K-th case also through the built game)");
                return 2;
            }
            break;
    }
}
if (count == 0)
{
    Console.Error.WriteLine("usage: Fuzz N [--seed S] [--jobs J] [--app-every K]");
    return 2;
}

var results = new System.Collections.Concurrent.ConcurrentDictionary<int, (Case c, string outcome, string detail)>();
var started = Stopwatch.StartNew();
// Upper bounds are exclusive: 10 cases over 3 jobs give 0-3, 3-6 and 6-10. With fewer cases than
// jobs some ranges come out empty and are dropped.
var ranges = Enumerable.Range(0, jobs).Select(j => (from: count * j / jobs, to: count * (j + 1) / jobs)).Where(r => r.to > r.from).ToList();
await Task.WhenAll(ranges.Select(r => Task.Run(() => Supervise(r.from, r.to))));

var failures = results.Values.Where(r => r.outcome.StartsWith("FAIL", StringComparison.Ordinal)).OrderBy(r => r.c.Number).ToList();
Console.WriteLine($"{results.Count} cases in {started.Elapsed.TotalSeconds:F0} s (seed {seed})");
foreach (var g in results.Values.GroupBy(r => r.outcome).OrderByDescending(g => g.Count()))
    Console.WriteLine($"{g.Count(),6}  {g.Key}");
Console.WriteLine("by kind:");
foreach (var g in results.Values.GroupBy(r => r.c.Kind).OrderBy(g => g.Key))
    Console.WriteLine($"  {g.Key,-13} {string.Join(", ", g.GroupBy(r => r.outcome.Split(';')[0]).OrderByDescending(x => x.Count()).Select(x => $"{x.Key} {x.Count()}"))}");
foreach (var f in failures.Take(40)) Console.WriteLine($"case {f.c.Number} ({f.c.Kind}, {f.c.Mutation}): {f.outcome}: {f.detail}");
Console.WriteLine(failures.Count == 0 ? "no case ended in a stack trace, a crash, a hang or a lost good copy" : $"{failures.Count} case(s) failed");
return failures.Count == 0 ? 0 : 1;

void Supervise(int from, int to)
{
    // Each pass of the loop moves next forward by at least one case, so even a worker that dies at
    // once cannot keep this going forever.
    int next = from;
    while (next < to)
    {
        // Started as this program was: through the dotnet host with the assembly, or as its own executable.
        var host = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The dotnet host needs the assembly path ahead of the program's own arguments.
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") psi.ArgumentList.Add(typeof(Worker).Assembly.Location);
        foreach (var a in new[] { "--worker", next.ToString(CultureInfo.InvariantCulture), to.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture), appEvery.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        // Drained and thrown away; a full error pipe would block the worker and look like a hang.
        _ = p.StandardError.ReadToEndAsync();
        // A worker that dies before its first START is charged with the first case of its range.
        int inFlight = next;
        while (true)
        {
            var read = p.StandardOutput.ReadLineAsync();
            // A case that gives no word for two minutes hangs (a built-game run alone is given 90 s).
            if (!read.Wait(TimeSpan.FromSeconds(120)))
            {
                // The whole tree, because the worker may have a built game running under it.
                p.Kill(entireProcessTree: true);
                results[inFlight] = (Case.Make(inFlight, seed), "FAIL hang", "no answer within 120 s");
                next = inFlight + 1;
                break;
            }
            var line = read.Result;
            if (line is null)
            {
                p.WaitForExit();
                if (inFlight < to && !results.ContainsKey(inFlight))
                    results[inFlight] = (Case.Make(inFlight, seed), $"FAIL worker ended with exit code {p.ExitCode}", "");
                next = inFlight + 1;
                break;
            }
            var parts = line.Split('\t');
            if (parts[0] == "START") inFlight = int.Parse(parts[1], CultureInfo.InvariantCulture);
            else if (parts[0] == "RESULT")
            {
                int n = int.Parse(parts[1], CultureInfo.InvariantCulture);
                results[n] = (Case.Make(n, seed), parts[2], parts.Length > 3 ? parts[3] : "");
                // A death between this RESULT and the next START is charged to the following case.
                inFlight = n + 1;
                if (n + 1 >= to)
                {
                    p.WaitForExit();
                    next = to;
                    break;
                }
            }
        }
    }
}
