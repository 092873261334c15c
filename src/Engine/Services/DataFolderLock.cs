namespace Broadside.Engine;

/// <summary>
/// One game per data folder: "broadside.lock" in the folder, held open with no sharing for the life of the process.
/// The lock is the operating system's, so it goes with the process however that ends (a crash or a kill leaves no
/// stale lock); the file itself stays, since removing it could let two games each lock a file of their own.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "broadside.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. False with one line when another process holds it. A folder where the lock file
    /// cannot be made at all (read-only, full) is played without one: no game can save there anyway.
    /// </summary>
    public static bool TryTake(string folder, out DataFolderLock? folderLock, out string error)
    {
        error = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            folderLock = new DataFolderLock(Open(path));
            return true;
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            folderLock = null;
            error = $"Another game is running on the data folder \"{folder}\" (it holds \"{path}\"); only one game at a time can use a data folder";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder's lock \"{path}\" cannot be taken ({Prefs.Describe(ex)}); playing without it");
            folderLock = new DataFolderLock(null);
            return true;
        }
    }

    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file this user may only read still locks.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    // A file another process has locked: a sharing violation on Windows, EWOULDBLOCK from flock on Linux (11) and macOS (35).
    private static bool IsHeldElsewhere(IOException ex) =>
        (ex.HResult & 0xFFFF) == 32 || (OperatingSystem.IsLinux() && ex.HResult == 11) || (OperatingSystem.IsMacOS() && ex.HResult == 35);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
