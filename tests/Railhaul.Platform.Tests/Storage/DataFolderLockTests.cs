/*
 * Checks that one holder at a time can take a data folder, within a process and between processes,
 * and that a refused taker learns who holds it. Two things are tested apart: the lock itself,
 * which decides who may take the folder, and a note file that just names the holder. The nested
 * LockProcess runs a helper program that takes the same lock in a separate process, reports on its
 * first output line, and lets go when its input closes or it is killed.
 */
using System.Diagnostics;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// Builds a new object on each use, so the tests show that the lock goes by the folder's path
    /// and not by a shared instance.
    /// </summary>
    private DataFolders Folders => new(_dir.Root);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_take_in_the_same_process_is_refused_and_told_who_holds_it_until_the_first_is_released()
    {
        using (var first = DataFolderLock.TryTake(Folders, "railhaul game", out var before))
        {
            Assert.NotNull(first);
            Assert.Null(before);

            // A refusal is a null result with the holder in the out value, not an exception.
            Assert.Null(DataFolderLock.TryTake(Folders, "railhaul save set", out var holder));
            Assert.Equal(new DataFolderHolder(Environment.ProcessId, "railhaul game"), holder);

            // The note only names the holder; without it the folder is still taken.
            File.Delete(Folders.LockHolderFile);
            Assert.Null(DataFolderLock.TryTake(Folders, "railhaul save set", out var unnamed));
            Assert.Null(unnamed);

            // Each folder is locked on its own.
            using var other = new TempDir();
            using var elsewhere = DataFolderLock.TryTake(new DataFolders(other.Root), "railhaul autoplay", out _);
            Assert.NotNull(elsewhere);
        }

        // The note was deleted above, so this also shows that neither the refused takes nor the
        // release wrote it again.
        Assert.False(File.Exists(Folders.LockHolderFile));
        using var next = DataFolderLock.TryTake(Folders, "railhaul save set", out var after);
        Assert.NotNull(next);
        Assert.Null(after);
        Assert.Equal(new DataFolderHolder(Environment.ProcessId, "railhaul save set"), DataFolderLock.ReadHolder(Folders));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_held_by_another_process_is_refused_with_its_id_and_free_once_it_ends(bool killed)
    {
        using var other = LockProcess.Start(_dir.Root, "railhaul autoplay");
        // The helper has reported by now, so the take below cannot run ahead of it.
        Assert.Equal("held", other.FirstLine);

        Assert.Null(DataFolderLock.TryTake(Folders, "railhaul save set", out var holder));
        Assert.Equal(new DataFolderHolder(other.Id, "railhaul autoplay"), holder);

        if (killed)
        {
            // SIGKILL: nothing of the holder runs, the note stays behind, and the system drops the lock.
            other.Kill();
            Assert.Equal(new DataFolderHolder(other.Id, "railhaul autoplay"), DataFolderLock.ReadHolder(Folders));
        }
        else
        {
            // A clean end returns 0 and removes the note, unlike the kill above.
            Assert.Equal(0, other.Release());
            Assert.Null(DataFolderLock.ReadHolder(Folders));
        }

        // After a kill the old note is still there, yet no holder is reported: the free lock
        // decides, and the new holder's note replaces the stale one.
        using var next = DataFolderLock.TryTake(Folders, "railhaul save set", out var none);
        Assert.NotNull(next);
        Assert.Null(none);
        Assert.Equal(new DataFolderHolder(Environment.ProcessId, "railhaul save set"), DataFolderLock.ReadHolder(Folders));
    }

    [Fact]
    public void Another_process_started_while_the_folder_is_held_is_refused_and_told_who_holds_it()
    {
        using var held = DataFolderLock.TryTake(Folders, "railhaul game", out _);
        Assert.NotNull(held);

        using var other = LockProcess.Start(_dir.Root, "railhaul save set");

        Assert.Equal($"refused {Environment.ProcessId} railhaul game", other.FirstLine);
        // The helper exits with 1 when it was refused and 0 when it held the lock.
        Assert.Equal(1, other.Release());
        // The refused process must leave the holder's note as it was.
        Assert.Equal(new DataFolderHolder(Environment.ProcessId, "railhaul game"), DataFolderLock.ReadHolder(Folders));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_throws_instead_of_passing_for_one_in_use()
    {
        // A plain file stands where a parent folder is needed, so creating the data folder fails.
        // A null result here would wrongly read as "in use".
        var blocker = Path.Combine(_dir.Root, "a-file");
        File.WriteAllText(blocker, "where the folder should go");

        Assert.ThrowsAny<IOException>(() => DataFolderLock.TryTake(new DataFolders(Path.Combine(blocker, "railhaul")), "railhaul game", out _));
    }

    /// <summary>The store writer helper holding a folder's lock in a process of its own until its stdin closes.</summary>
    private sealed class LockProcess : IDisposable
    {
        private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(1);
        private readonly Process _process;

        private LockProcess(Process process, string firstLine)
        {
            _process = process;
            FirstLine = firstLine;
        }

        public int Id => _process.Id;

        /// <summary>"held", or "refused PID WHAT" when another holder had the folder.</summary>
        public string FirstLine { get; }

        /// <summary>
        /// Returns only after the helper's first line has arrived, so the caller knows whether the
        /// lock was taken or refused before it goes on.
        /// </summary>
        public static LockProcess Start(string dataDir, string what)
        {
            // Uses the dotnet host named by the environment if there is one, and otherwise the one
            // on the search path.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in (string[])["exec", Path.Combine(AppContext.BaseDirectory, "Railhaul.StoreWriter.dll"), "--hold", dataDir, what])
            {
                info.ArgumentList.Add(arg);
            }

            var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the store writer");
            var line = process.StandardOutput.ReadLineAsync();
            // A null line means the helper closed its output without a word. It is killed before
            // its error output is read, because reading to the end would block while it still
            // runs.
            if (!line.Wait(HangLimit) || line.Result is null)
            {
                process.Kill();
                throw new InvalidOperationException("the store writer said nothing: " + process.StandardError.ReadToEnd());
            }

            return new LockProcess(process, line.Result);
        }

        /// <summary>Closes its stdin so it lets go and ends by itself; returns its exit code.</summary>
        public int Release()
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(HangLimit))
            {
                throw new TimeoutException("the store writer did not end after its stdin closed");
            }

            return _process.ExitCode;
        }

        /// <summary>
        /// Waits for the process to be gone, so that the system has dropped its lock before the
        /// test tries to take the folder.
        /// </summary>
        public void Kill()
        {
            _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // Disposing a Process object does not end the process, so a helper left over from a
            // failed assertion is killed here and cannot go on holding the lock.
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit();
            }

            _process.Dispose();
        }
    }
}
