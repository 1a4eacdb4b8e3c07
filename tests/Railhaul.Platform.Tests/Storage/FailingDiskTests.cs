/*
 * Puts a file-backed save store through the same steps for each kind of failure: save once, break
 * the disk, change a value and flush, repair the disk, and flush again. The helpers below carry
 * these steps and share fixed numbers, 5 coins for the good file and 9 for the pending change. The
 * tests therefore have to call them in that order on the same store and path.
 */
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Storage;

/// <summary>A save on a disk that fills up or turns read-only: the last good file stays, the failure is told, and writing resumes.</summary>
public sealed class FailingDiskTests
{
    private readonly MemoryLog _log = new();

    [SmallDiskFact]
    public void On_a_full_disk_the_last_good_file_stays_and_writing_resumes_once_there_is_room()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Root, "save.txt");
        var store = Saved(path, 5);

        disk.Fill();
        AssertFailsAndKeeps(store, path, "No space left on device");

        disk.Free();
        AssertResumes(store, path);
    }

    [SmallDiskFact]
    public void On_a_read_only_disk_the_last_good_file_stays_and_writing_resumes_once_it_is_writable()
    {
        using var disk = new SmallDisk();
        var path = Path.Combine(disk.Root, "save.txt");
        var store = Saved(path, 5);

        disk.MakeReadOnly();
        AssertFailsAndKeeps(store, path, "Read-only file system");

        disk.MakeWritable();
        AssertResumes(store, path);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_the_same_way_and_an_in_memory_store_never_does()
    {
        // A plain file takes the place of the data folder, which makes creating the folder fail
        // without a special disk.
        var root = Path.Combine(Path.GetTempPath(), "railhaul-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(root, "a file where the data folder should be");
        try
        {
            var path = Path.Combine(root, "save.txt");
            // Opening succeeds even though the folder cannot exist; the problem shows up at the
            // flush.
            var store = FileSaveStore.Open(path, _log);
            store.SetInt("COINS", 9);
            store.Flush();

            Assert.True(store.IsDirty);
            Assert.StartsWith($"could not write {path}: ", store.WriteProblem);
            Assert.Null(new SaveStore().WriteProblem);

            // With the blocker gone the pending 9 coins can be written, and the flush creates the
            // folder itself.
            File.Delete(root);
            AssertResumes(store, path);
        }
        finally
        {
            // What has to be removed depends on how far the test came: the blocking file, or the
            // folder that replaced it.
            if (File.Exists(root))
            {
                File.Delete(root);
            }
            else if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    private FileSaveStore Saved(string path, int coins)
    {
        var store = FileSaveStore.Open(path, _log);
        store.SetInt("COINS", coins);
        store.Flush();
        Assert.Null(store.WriteProblem);
        return store;
    }

    /// <summary>
    /// Expects a store saved with 5 coins on a disk that now refuses writes, and leaves 9 coins
    /// pending for AssertResumes.
    /// </summary>
    private void AssertFailsAndKeeps(FileSaveStore store, string path, string reason)
    {
        store.SetInt("COINS", 9);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            store.Flush();
        }

        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("COINS"));
        Assert.StartsWith($"could not write {path}: ", store.WriteProblem);
        Assert.Contains(reason, store.WriteProblem);
        // The file still holds 5 while the store in memory holds 9. The read-only open moves and
        // deletes nothing, so the check does not disturb the failing disk.
        Assert.Equal(5, FileSaveStore.OpenReadOnly(path, _log).GetInt("COINS"));
        Assert.False(File.Exists(path + ".tmp"));

        // Retried on every flush, told once.
        Assert.Single(_log.Lines, l => l.Contains("could not write", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets no value of its own: the flush has to write the 9 coins left over from the failed
    /// attempts.
    /// </summary>
    private void AssertResumes(FileSaveStore store, string path)
    {
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Null(store.WriteProblem);
        Assert.Equal(9, FileSaveStore.OpenReadOnly(path, _log).GetInt("COINS"));
    }
}
