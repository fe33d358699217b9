using Kalvora.Engine.Save;

namespace Kalvora.Engine.Tests.Save;

/// <summary>Two processes on one data folder: the second is refused while the first lives, however the first ends.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_second_process_is_refused_until_the_first_is_gone_even_by_SIGKILL()
    {
        using var dir = new TempDir();
        using (var first = new StoreChild(dir.Path, "lock"))
        {
            first.WaitFor("locked");

            using (var second = new StoreChild(dir.Path, "lock"))
            {
                second.WaitFor("in use");
                Assert.Equal(2, second.WaitForExit());
            }
            Assert.Null(DataFolderLock.TryAcquire(dir.Path)); // and within this process too

            first.Kill();
        }
        // The lock file stays behind, and does not matter: the lock went with the process.
        Assert.True(File.Exists(Path.Combine(dir.Path, DataFolderLock.FileName)));
        using (var third = new StoreChild(dir.Path, "lock"))
        {
            third.WaitFor("locked");
            third.CloseInput();
            Assert.Equal(0, third.WaitForExit());
        }
        using var mine = DataFolderLock.TryAcquire(dir.Path);
        Assert.NotNull(mine);
        Assert.True(mine.Held);
    }

    [Fact]
    public void A_lock_released_in_this_process_can_be_taken_again()
    {
        using var dir = new TempDir();
        using (var a = DataFolderLock.TryAcquire(dir.Path))
        {
            Assert.True(a!.Held);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path));
        }
        using var b = DataFolderLock.TryAcquire(dir.Path);
        Assert.True(b!.Held);
    }
}
