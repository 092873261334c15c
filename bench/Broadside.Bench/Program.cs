using Broadside.Bench;

var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// Not a benchmark: the child process of the profile crash test.
if (args is ["save-loop", var folder]) return SaveLoop.Run(folder);

if (args.Length != 1 || benchmarks.All(b => b.Name != args[0]))
{
    Console.Error.WriteLine("usage: Broadside.Bench NAME   (one of: " + string.Join(", ", benchmarks.Select(b => b.Name)) + ")");
    return 2;
}

Broadside.Engine.Log.ConsoleEnabled = false;
benchmarks.First(b => b.Name == args[0]).Run();
return 0;
