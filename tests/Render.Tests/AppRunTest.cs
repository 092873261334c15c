namespace Broadside.Render.Tests;

/// <summary>
/// A test that runs the App or a picture tool in a process of its own: the test's own temporary folder (pictures, data
/// folders, content copies), gone when the test is.
/// </summary>
public abstract class AppRunTest(string name) : IDisposable
{
    /// <summary>The test's folder.</summary>
    protected string Dir { get; } = Directory.CreateTempSubdirectory($"broadside-{name}-").FullName;

    public void Dispose()
    {
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
