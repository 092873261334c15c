namespace Broadside.Bench;

/// <summary>One benchmark: prints its absolute numbers, then a last line "NAME: FIGURE".</summary>
public interface IBenchmark
{
    string Name { get; }

    void Run();
}

/// <summary>A benchmark that can be run at ship counts of the caller's choosing.</summary>
public interface ISizedBenchmark : IBenchmark
{
    void Run(IReadOnlyList<int> ships);
}
