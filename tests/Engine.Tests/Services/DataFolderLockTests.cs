/*
 * Checks that a data folder's lock has one holder at a time, that a second attempt fails with a
 * message naming the folder and the lock file, and that disposing the holder frees it.
 */
using Broadside.Engine;

namespace Broadside.Engine.Tests.Services;

// Touches nothing process-wide: runs beside the collection of tests that play the game.
[Collection("Data folder locks")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("broadside-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_folder_is_locked_once_until_the_holder_lets_go()
    {
        Assert.True(DataFolderLock.TryTake(_dir, out var first, out _));
        Assert.False(DataFolderLock.TryTake(_dir, out var second, out var error));
        Assert.Null(second);
        Assert.Equal($"Another game is running on the data folder \"{_dir}\" (it holds \"{Path.Combine(_dir, DataFolderLock.FileName)}\"); only one game at a time can use a data folder", error);
        first!.Dispose();
        Assert.True(DataFolderLock.TryTake(_dir, out var third, out _));
        // Released here so that no lock is held when Dispose deletes the folder.
        third!.Dispose();
    }
}
