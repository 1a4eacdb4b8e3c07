/*
 * Kills a separate writer process again and again and checks what each kill leaves in the save
 * file. The test loop starts a writer on the same path, waits, kills it, then opens the file and
 * compares its frame with the last one reported. WriterRun wraps the process: its output callbacks
 * record frame numbers and errors on other threads while the test thread waits and reads. The
 * frame found after one kill is the lower bound for the next, so the rounds depend on each other.
 */
using System.Diagnostics;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.StoreWriter;
using Xunit.Abstractions;

namespace Railhaul.Platform.Tests.Storage;

public sealed class FileSaveStoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 100;

    /// <summary>
    /// A writer process saves frame after frame and is killed (SIGKILL) at random moments. After every
    /// kill the file must load without repair, hold exactly one frame's keys, and have lost at most the
    /// frame that was being written.
    /// </summary>
    [Fact]
    public void A_killed_writer_always_leaves_one_whole_recent_frame()
    {
        using var dir = new TempDir();
        string path = dir.File("save.txt");
        // The fixed seed repeats the same delays on every run, though where a kill lands still
        // depends on the machine's timing.
        var random = new Random(5150);
        // The frame found in the file after the previous kill, or -1 before the first.
        int stored = -1;
        int inFlightKept = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            // Most kills land mid-run; some during start-up, before the first frame is reported.
            bool duringStartup = random.Next(5) == 0;
            // Gives 0 to 59 ms counted from process start, or 0 to 24 ms counted from the first
            // reported frame.
            int delayMs = random.Next(duringStartup ? 60 : 25);
            var run = WriterRun.Start(path);
            if (!duringStartup)
            {
                Assert.True(run.WaitForFirstFrame(TimeSpan.FromSeconds(30)), "the writer reported no frame: " + run.Errors);
            }

            Thread.Sleep(delayMs);
            int reported = run.KillAndWait();
            Assert.True(run.Errors.Length == 0, "the writer wrote to stderr: " + run.Errors);

            var log = new MemoryLog();
            var store = FileSaveStore.Open(path, log);
            Assert.Empty(log.Lines);
            Assert.DoesNotContain(dir.Names(), n => n.Contains("damaged"));
            Assert.True(CrashFrame.TryRead(store, out int frame, out string problem), $"after kill {kill}: {problem}");

            // A writer killed before its first report returns -1, so the frame from the previous
            // round still counts. With 40 stored and -1 reported the file may hold 40 or 41; with
            // 40 stored and 57 reported it may hold 57 or 58.
            int committed = Math.Max(stored, reported);
            Assert.InRange(frame, committed, committed + 1);
            // One frame more than reported means the flush had finished but the kill came before
            // its report.
            if (frame == committed + 1)
            {
                inFlightKept++;
            }

            stored = frame;
        }

        output.WriteLine($"{Kills} kills, last frame {stored}, {inFlightKept} kills landed after a flush but before its report");
        // Guards against an empty success, where the writer hardly saves and the checks above pass
        // for lack of work.
        Assert.True(stored > Kills, $"the writer barely ran: frame {stored} after {Kills} kills");
    }

    private sealed class WriterRun
    {
        private readonly Process _process;
        private readonly ManualResetEventSlim _firstFrame = new();
        private readonly System.Text.StringBuilder _errors = new();
        /// <summary>
        /// Written by the output callback and read by the test thread, hence the volatile access.
        /// Starting at -1 lets frame 0 count as progress.
        /// </summary>
        private int _lastFrame = -1;

        private WriterRun(Process process) => _process = process;

        /// <summary>
        /// Locked because the output and error callbacks append to the same builder from other
        /// threads.
        /// </summary>
        public string Errors
        {
            get
            {
                lock (_errors)
                {
                    return _errors.ToString();
                }
            }
        }

        public static WriterRun Start(string savePath)
        {
            string writer = Path.Combine(AppContext.BaseDirectory, "Railhaul.StoreWriter.dll");
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(savePath);
            info.ArgumentList.Add(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

            var process = new Process { StartInfo = info };
            var run = new WriterRun(process);
            // Both handlers are attached before reading begins, so no line is lost.
            process.OutputDataReceived += (_, e) => run.OnFrame(e.Data);
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (run._errors)
                    {
                        run._errors.AppendLine(e.Data);
                    }
                }
            };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return run;
        }

        public bool WaitForFirstFrame(TimeSpan limit) => _firstFrame.Wait(limit);

        /// <summary>Kills the writer and returns the last frame it reported as saved (-1 for none).</summary>
        public int KillAndWait()
        {
            // WaitForExit without a time limit also waits until the redirected output has been
            // handed to the callbacks. The last frame is therefore final when it is read below;
            // with a time limit it might not be.
            _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
            return Volatile.Read(ref _lastFrame);
        }

        private void OnFrame(string? line)
        {
            // A null line marks the end of the stream.
            if (line == null)
            {
                return;
            }

            // Frame numbers must rise within a run. Anything else is recorded as an error, which
            // the test finds after the kill, because an exception thrown here would be on another
            // thread.
            if (!int.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out int frame) || frame <= _lastFrame)
            {
                lock (_errors)
                {
                    _errors.AppendLine("unexpected output: " + line);
                }

                return;
            }

            Volatile.Write(ref _lastFrame, frame);
            _firstFrame.Set();
        }
    }
}
