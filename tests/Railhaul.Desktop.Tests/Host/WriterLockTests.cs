/*
 * Starts the built executable as separate processes on one temporary data folder and checks which
 * of them may write to it. HoldingProcess starts a command in the background and returns once the
 * lock's note names that process; the test then runs other commands to their end and checks exit
 * codes, output and files. Seed has to come before the holder starts, because it writes through
 * the save command and would be refused as well.
 */
using System.Diagnostics;
using System.Text;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Desktop.Tests.Host;

/// <summary>One writer per data folder, between real processes of the built executable.</summary>
[Collection(WindowCollection.Name)]
public class WriterLockTests
{
    // Far more frames than a test lasts; the test ends the game itself.
    private static readonly string[] EndlessGame = ["--headless", "--frames", "2000000000"];

    // Without a display a window that opened would fail and say so; refused first, it never tries.
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    /// <summary>
    /// Rows that begin with an option start the game itself. Rows without --headless would open a
    /// window if the lock did not refuse them first, which is why the display is taken away.
    /// </summary>
    [Theory]
    [InlineData("save", "set", "Total Coins", "int", "999999")]
    [InlineData("save", "reset", "--yes")]
    [InlineData("autoplay", "--environment", "desert", "--level", "1", "--headless")]
    [InlineData("autoplay", "--campaign", "--fresh", "--headless")]
    [InlineData("autoplay", "--environment", "desert", "--level", "1")]
    [InlineData("--headless", "--frames", "1")]
    [InlineData("--frames", "5")]
    public void Every_writer_is_refused_while_another_holds_the_folder_and_changes_nothing(params string[] writer)
    {
        using var data = new TempFolder();
        var folders = new DataFolders(data.Path);
        Seed(data, "Total Coins", "int", "40");

        // A reset waiting for its yes holds the folder and writes nothing while it waits.
        using var holder = HoldingProcess.Start(folders, "save", "reset");
        // Taken once the holder has the folder, so the lock file is already there and a difference
        // afterwards points to the refused writer.
        var before = Snapshot(data.Path);

        var run = GameProcess.Run(["--data-dir", data.Path, .. writer], input: null, NoDisplay);

        Assert.True(run.ExitCode == 1, run.ToString());
        // The expected text is built from the holder's id and the save reset label, so the refusal
        // has to name the process that waits at the prompt.
        Assert.Contains(WriterLock.InUse(folders, new DataFolderHolder(holder.Id, WriterLock.SaveReset)), run.Error);
        Assert.Equal(before, Snapshot(data.Path));
        // The holder must still be waiting: the refusal may not disturb it, and a holder that had
        // ended would no longer explain the refusal.
        Assert.False(holder.HasExited, holder.ToString());
    }

    /// <summary>
    /// False ends the game by SIGTERM, which it must answer with exit code 0. True ends it by
    /// SIGKILL, where no cleanup can run, so a note left behind must not keep the next writer out.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_the_game_runs_save_set_is_refused_and_reading_works_and_once_it_ends_the_next_writer_gets_the_folder(bool killed)
    {
        using var data = new TempFolder();
        var folders = new DataFolders(data.Path);
        Seed(data, "Probe", "string", "kept");

        using var game = HoldingProcess.Start(folders, EndlessGame);

        var set = Save(data, "set", "Total Coins", "int", "999999");
        Assert.True(set.ExitCode == 1, set.ToString());
        Assert.Equal($"railhaul: the data folder {data.Path} is in use by process {game.Id} (railhaul game); close it first\n", set.Error);

        // Reading has to work while the game holds the folder, so get and list must not ask for
        // the lock.
        var get = Save(data, "get", "Probe");
        Assert.True(get.ExitCode == 0, get.ToString());
        Assert.Equal("kept\n", get.Output);
        var list = Save(data, "list");
        Assert.True(list.ExitCode == 0, list.ToString());
        Assert.Contains("Probe\tstring\tkept\n", list.Output);
        Assert.DoesNotContain("999999", list.Output);

        if (killed)
        {
            game.Kill();
        }
        else
        {
            Assert.Equal(0, game.Terminate());
        }

        // No retry is needed, because Kill and Terminate both return only after the game has
        // exited.
        var again = Save(data, "set", "Total Coins", "int", "999999");
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Equal("999999\n", Save(data, "get", "Total Coins").Output);
        // The seeded key has to survive the game, however it ended, and the write that followed.
        Assert.Equal("kept\n", Save(data, "get", "Probe").Output);
    }

    [WindowFact]
    public void A_second_autoplay_is_refused_while_one_plays_and_told_it_is_autoplay()
    {
        WindowFactAttribute.RequireDisplay();
        using var data = new TempFolder();
        var folders = new DataFolders(data.Path);

        // In the window the levels play at their real pace, far longer than this test.
        using var first = HoldingProcess.Start(folders, "autoplay", "--all");
        // This one is headless, so its refusal comes from the lock and not from trouble with a
        // window.
        var second = GameProcess.Run("--data-dir", data.Path, "autoplay", "--environment", "desert", "--level", "1", "--headless");

        Assert.True(second.ExitCode == 1, second.ToString());
        // The label differs from the one for a running game, because the note records which
        // command holds the folder.
        Assert.Equal($"railhaul: the data folder {data.Path} is in use by process {first.Id} (railhaul autoplay); close it first\n", second.Error);
        Assert.Equal("", second.Output);
    }

    [Fact]
    public void A_headless_autoplay_stopped_by_sigterm_ends_cleanly_keeping_what_it_earned()
    {
        using var data = new TempFolder();
        var folders = new DataFolders(data.Path);
        using var run = HoldingProcess.Start(folders, "autoplay", "--all", "--headless");

        // Let it finish a level or two first, so there is progress to keep.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        // ToString returns what has been printed so far, so this polls for the result line of
        // desert level 2. After a minute the loop simply gives up, and the checks below decide the
        // outcome.
        while (!run.ToString().Contains("desert\t2\tcompleted", StringComparison.Ordinal) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(20);
        }

        // Exit code 1, unlike the 0 of a terminated game, because the requested levels were not
        // all played.
        Assert.Equal(1, run.Terminate());
        var printed = run.ToString();
        Assert.Contains("railhaul autoplay: stopped during", printed);
        // The level cut short by the signal must not be counted as a failed one.
        Assert.DoesNotContain("\tfailed\t", printed);
        var completed = printed.Split('\n').Count(l => l.Contains("\tcompleted\t", StringComparison.Ordinal));
        Assert.True(completed >= 2, printed);
        // Read by a new process after the run has ended, so the number comes from the saved data
        // and not from the memory of the run.
        var unlocked = int.Parse(Save(data, "get", "DessertLevels").Output, System.Globalization.CultureInfo.InvariantCulture);
        // With 3 levels completed at least 4 must be open. The cap of 10 keeps the demand at 11
        // however many more were completed, so 12 completed levels still ask for 11.
        Assert.True(unlocked >= Math.Min(completed, 10) + 1, $"{unlocked} levels open after {completed} completed");
    }

    private static void Seed(TempFolder data, string key, string type, string value)
    {
        var run = Save(data, "set", key, type, value);
        // Fails here if the value was not stored, so that later checks do not blame the lock for
        // it.
        Assert.True(run.ExitCode == 0, run.ToString());
    }

    /// <summary>
    /// Waits for the command to end and leaves the exit code unchecked, because some callers expect
    /// a refusal.
    /// </summary>
    private static ProcessResult Save(TempFolder data, params string[] args) => GameProcess.Run(["--data-dir", data.Path, "save", .. args], input: null);

    /// <summary>Every file of the folder with its bytes (the held lock file, which nobody else may open, by its length), to show nothing in it changed.</summary>
    private static string Snapshot(string folder)
    {
        var locked = new DataFolders(folder).LockFile;
        var text = new StringBuilder();
        // Sorted by ordinal comparison, since the order in which a directory lists its files is
        // not fixed and equal folders must give equal text.
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var content = file == locked ? $"{new FileInfo(file).Length} bytes" : Convert.ToBase64String(File.ReadAllBytes(file));
            text.Append(Path.GetRelativePath(folder, file)).Append(": ").AppendLine(content);
        }

        return text.ToString();
    }

    /// <summary>
    /// The executable running a command that holds the data folder, started with its stdin open (a prompt waits on it)
    /// and returned once its note says it holds the folder. Killed when the test ends, whatever happened.
    /// </summary>
    private sealed class HoldingProcess : IDisposable
    {
        /// <summary>
        /// Bounds both the wait for the folder to be held and the wait for the end after SIGTERM.
        /// </summary>
        private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);
        private readonly Process _process;
        /// <summary>
        /// Lines of both streams in the order they arrive. They are appended on background threads
        /// while the test may be reading, so Append and ToString both lock this builder.
        /// </summary>
        private readonly StringBuilder _printed = new();

        private HoldingProcess(Process process)
        {
            _process = process;
            // The handlers are attached before reading begins, so no line is missed. Reading goes
            // on for the whole run, which keeps a full pipe from blocking the process.
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        public static HoldingProcess Start(DataFolders folders, params string[] args)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            foreach (var a in (string[])[GameProcess.Assembly, "--data-dir", folders.Root, .. args])
            {
                // Each argument is passed on its own, so a folder path with spaces needs no
                // quoting.
                start.ArgumentList.Add(a);
            }

            var holder = new HoldingProcess(Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet"));
            var deadline = DateTime.UtcNow + HangLimit;
            // The id is compared because a note of an earlier holder may still be in the folder;
            // with no note the left side is null and the wait goes on. The ids can match because
            // dotnet runs the assembly inside its own process.
            while (DataFolderLock.ReadHolder(folders)?.ProcessId != holder.Id)
            {
                if (holder.HasExited || DateTime.UtcNow > deadline)
                {
                    holder.Dispose();
                    Assert.Fail($"railhaul {string.Join(' ', args)} never held {folders.Root}:\n{holder}");
                }

                Thread.Sleep(20);
            }

            return holder;
        }

        /// <summary>SIGKILL: nothing of the process runs on the way out.</summary>
        public void Kill()
        {
            _process.Kill();
            // The lock goes only when the process is gone, so the next writer must not start
            // earlier.
            _process.WaitForExit();
        }

        /// <summary>SIGTERM, as a shell's kill does; returns the exit code.</summary>
        public int Terminate()
        {
            // Process.Kill would send SIGKILL, which the game cannot handle, so the signal goes
            // out through the kill program.
            using (var kill = Process.Start("kill", ["-TERM", Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
            }

            if (!_process.WaitForExit(HangLimit))
            {
                Assert.Fail($"the process did not end after SIGTERM:\n{this}");
            }

            // The wait with a limit may return before the last redirected lines are handled. This
            // one also waits for the end of both streams, so ToString is complete afterwards.
            _process.WaitForExit();
            return _process.ExitCode;
        }

        /// <summary>
        /// Serves both as the text of failed checks and as the progress that the autoplay test
        /// polls.
        /// </summary>
        public override string ToString()
        {
            lock (_printed)
            {
                return $"({(_process.HasExited ? $"exit {_process.ExitCode}" : "running")})\n{_printed}";
            }
        }

        public void Dispose()
        {
            try
            {
                // After Kill or Terminate there is nothing left to stop. A holder still at its
                // prompt or still playing is ended here, children included, so that it does not
                // outlive the test.
                if (!_process.HasExited)
                {
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit();
                }
            }
            catch (InvalidOperationException)
            {
            }

            _process.Dispose();
        }

        private void Append(string? line)
        {
            // A null line marks the end of a stream and is not output.
            if (line is not null)
            {
                lock (_printed)
                {
                    _printed.AppendLine(line);
                }
            }
        }
    }
}
