/*
 * Finds the concrete benchmarks of the assembly by reflection and runs the one named by the first
 * argument, passing on any ship counts after it. The word save-loop with a folder instead makes
 * the process the child of the crash test. Names and counts are checked before a benchmark runs,
 * and wrong ones exit with 2.
 */
using Broadside.Bench;

var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// Not a benchmark: the child process of the profile crash test.
if (args is ["save-loop", var folder]) return SaveLoop.Run(folder);

if (args.Length < 1 || benchmarks.All(b => b.Name != args[0]) || (args.Length > 1 && benchmarks.First(b => b.Name == args[0]) is not ISizedBenchmark))
{
    Console.Error.WriteLine("usage: Broadside.Bench NAME [SHIPS...]   (one of: " + string.Join(", ", benchmarks.Select(b => b.Name)) +
                            "; ship counts for " + string.Join(", ", benchmarks.OfType<ISizedBenchmark>().Select(b => b.Name)) + ")");
    return 2;
}
var sizes = new List<int>();
foreach (var a in args.Skip(1))
{
    if (!int.TryParse(a, out int n) || n < 2)
    {
        Console.Error.WriteLine($"a ship count is a whole number of at least 2, not \"{a}\"");
        return 2;
    }
    sizes.Add(n);
}

Broadside.Engine.Log.ConsoleEnabled = false;
var chosen = benchmarks.First(b => b.Name == args[0]);
// Without counts, a sized benchmark runs through its plain Run.
if (chosen is ISizedBenchmark sized && sizes.Count > 0) sized.Run(sizes);
else chosen.Run();
return 0;
