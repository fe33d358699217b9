/*
 * Mounts a small file system to bring about faults that a plain temp folder cannot, then compares
 * the store's state, user message and files on disk. A full disk is a passing state that ends once
 * a flush succeeds. A read-only folder is settled on opening: a sound save is loaded and later
 * changes stay in memory, while a damaged one is left in place and the store starts empty.
 */
using Kalvora.Engine.Save;
using Kalvora.Tests.Shared;

namespace Kalvora.Engine.Tests.Save;

/// <summary>
/// The store's state follows real faults of a real small file system: a disk that fills and
/// empties, a sound save in a folder that cannot be written. (A folder cannot turn read-only under
/// a file held open for writing: the system refuses the remount.) Each needs root to mount the file system; without it the test does nothing.
/// </summary>
public class SaveStoreStateTests
{
    public SaveStoreStateTests() => Log.Clear();

    [Fact]
    public void A_disk_that_fills_during_play_gives_disk_full_and_all_is_written_once_it_empties()
    {
        using var disk = SmallDisk.TryMount(512);
        // Without a mount the test returns early and counts as passed.
        if (disk == null) return;
        var states = new List<SaveStoreState>();
        using (var s = SaveStore.Open(disk.Path))
        {
            s.RetryInterval = TimeSpan.Zero;
            // Attached after opening, so the list holds only changes from here on.
            s.StateChanged += states.Add;
            s.SetInt("uang", 1);
            s.Flush();
            Assert.Equal(SaveStoreState.Ok, s.State);

            disk.Fill();
            // The value is 262144 characters long, so the write needs new space and cannot fit
            // into pages the file already has.
            s.SetString("nama", new string('n', 256 * 1024));
            s.SetInt("uang", 2);
            s.Flush();
            Assert.Equal(SaveStoreState.DiskFull, s.State);
            Assert.Equal(SaveStore.DiskFullMessage, s.UserMessage);

            disk.Empty();
            // "nama" is not set again, so finding its full length later shows that the failed
            // write was kept in memory.
            s.SetInt("uang", 3);
            s.Flush();
            Assert.Equal(SaveStoreState.Ok, s.State);
            Assert.Null(s.UserMessage);
        }
        // Exactly two entries: the first good flush raised nothing, as the state was Ok already,
        // and no change was reported twice.
        Assert.Equal(new[] { SaveStoreState.DiskFull, SaveStoreState.Ok }, states);
        using var again = SaveStore.Open(disk.Path);
        Assert.Equal((3, 256 * 1024), (again.GetInt("uang"), again.GetString("nama").Length));
    }

    [Fact]
    public void A_sound_save_in_a_read_only_folder_is_loaded_read_only_and_the_file_is_left_as_it_was()
    {
        using var disk = SmallDisk.TryMount();
        if (disk == null) return;
        string file = Path.Combine(disk.Path, SaveStore.FileName);
        using (var s = SaveStore.Open(disk.Path))
        {
            s.SetString("nama", "Rina");
            s.SetInt("uang", 777);
            s.Flush();
        }
        // Names and contents of all files in the folder, to be compared once the store has closed.
        var before = Directory.GetFiles(disk.Path).ToDictionary(f => f, File.ReadAllBytes);
        disk.ReadOnly(true);

        using (var s = SaveStore.Open(disk.Path))
        {
            Assert.Equal(SaveStoreState.ReadOnlyLoaded, s.State);
            Assert.Equal(SaveStore.ReadOnlyMessage, s.UserMessage);
            Assert.Equal(file, s.ReadOnlyFilePath);
            Assert.Null(s.DamagedFilePath);
            Assert.Equal(("Rina", 777), (s.GetString("nama"), s.GetInt("uang")));
            s.SetInt("uang", 5);
            s.Flush();
            // The change counts for this session only; the file still holds 777.
            Assert.Equal(5, s.GetInt("uang"));
        }
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("read-only"));
        disk.ReadOnly(false);
        // Sorted because GetFiles promises no order. Comparing names also catches an added -wal,
        // -shm or moved-aside file.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(disk.Path).Order());
        foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    [Fact]
    public void A_damaged_save_in_a_read_only_folder_stays_where_it_is_and_the_store_runs_in_memory()
    {
        using var disk = SmallDisk.TryMount();
        if (disk == null) return;
        string file = Path.Combine(disk.Path, SaveStore.FileName);
        File.WriteAllText(file, "this is not a save file at all, just text that fills a page or two");
        disk.ReadOnly(true);

        using (var s = SaveStore.Open(disk.Path))
        {
            // Not ReadOnlyLoaded, since nothing could be read from the file: the store is empty as
            // well as unable to save.
            Assert.Equal(SaveStoreState.NotWritable, s.State);
            Assert.Equal(SaveStore.UnwritableFolderMessage, s.UserMessage);
            Assert.False(s.HasKey("nama"));
        }
        // The file keeps its name, because moving it aside would itself need a writable folder.
        Assert.Equal(new[] { file }, Directory.GetFiles(disk.Path));
    }

    [Fact]
    public void A_store_in_memory_by_choice_is_ok()
    {
        // Having no file is no fault when asked for, unlike the memory-only store that Open falls
        // back to, which reports NotWritable.
        using var s = SaveStore.InMemory();
        Assert.Equal(SaveStoreState.Ok, s.State);
    }
}
