namespace Broadside.Bench;

/// <summary>One benchmark: prints its absolute numbers, then a last line "NAME: FIGURE".</summary>
public interface IBenchmark
{
    string Name { get; }

    void Run();
}
