/*
 * Runs the save command against a data folder on a small disk that is first given one value and
 * then filled or made read-only. Both tests share AssertChangesRefused, which tries each changing
 * command, then reads the value back through the command and through the store itself.
 */
using Railhaul.Desktop.Tests.Cli;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Testing;

namespace Railhaul.Desktop.Tests.Commands;

/// <summary>The save command on a data folder whose disk is full or read-only, its log on the same disk.</summary>
public sealed class SaveCommandDiskTests
{
    [SmallDiskFact]
    public void On_a_full_disk_changes_fail_with_the_reason_and_exit_1_and_reading_still_works()
    {
        using var disk = new SmallDisk();
        // Seeding comes first, because it writes to the same disk that is about to refuse writes.
        var data = Seeded(disk);
        disk.Fill();

        AssertChangesRefused(data, "No space left on device");
    }

    [SmallDiskFact]
    public void On_a_read_only_disk_changes_fail_with_the_reason_and_exit_1_and_reading_still_works()
    {
        using var disk = new SmallDisk();
        var data = Seeded(disk);
        disk.MakeReadOnly();

        AssertChangesRefused(data, "Read-only file system");
    }

    private static string Seeded(SmallDisk disk)
    {
        var data = Path.Combine(disk.Root, "data");
        var run = Save(data, "set", "COINS", "int", "5");
        Assert.True(run.ExitCode == 0, run.ToString());
        return data;
    }

    private static void AssertChangesRefused(string data, string reason)
    {
        // Two ways to change the save: overwriting one key and deleting them all.
        foreach (var args in new[] { new[] { "set", "COINS", "int", "9" }, ["reset", "--yes"] })
        {
            var run = Save(data, args);

            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains(reason, run.Error);
            // This is how a .NET stack trace line begins, so the user must get a reason and not a
            // trace.
            Assert.DoesNotContain("   at ", run.Error);
        }

        var list = Save(data, "list");
        var get = Save(data, "get", "COINS");
        Assert.True(list.ExitCode == 0, list.ToString());
        Assert.Equal("COINS\tint\t5\n", list.Output);
        Assert.Equal("5\n", get.Output);
        // Opens the file without the command, to show that the refused 9 and the refused reset
        // left the stored 5 alone.
        Assert.Equal(5, FileSaveStore.OpenReadOnly(new DataFolders(data).SaveFile, new MemoryLog()).GetInt("COINS"));
    }

    private static CliRun Save(string data, params string[] args) => CliRun.Of(["--data-dir", data, "save", .. args], new StringReader(string.Empty));
}
