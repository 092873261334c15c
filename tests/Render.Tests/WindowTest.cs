namespace Broadside.Render.Tests;

/// <summary>A window test's own temporary folder (pictures, data folders), gone when the test is.</summary>
public abstract class WindowTest(string name) : IDisposable
{
    /// <summary>The test's folder.</summary>
    protected string Dir { get; } = Directory.CreateTempSubdirectory($"broadside-{name}-").FullName;

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
