/*
 * Starts the game as a separate process once per run and watches its log for the line that reports
 * the first menu frame. Run collects two times from each launch, the one the game logged and the
 * one measured here from just before the spawn, and prints their medians. Once owns the process
 * and ends it before returning, so launches never overlap. ReadShown polls the log and treats a
 * missing file as "not yet".
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Railhaul.Bench;

/// <summary>
/// Launch to an interactive main menu, as a player starts the game: the real executable in a fresh data folder. The game
/// logs when it first draws the menu, timed from its own process start; the wall time from spawning it is shown beside.
/// </summary>
internal static partial class Startup
{
    /// <summary>
    /// Applies to each launch, not to the whole scenario.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        if (!BenchOptions.HasDisplay("startup"))
        {
            return 1;
        }

        var runs = BenchOptions.Int(args, "--runs", 5);
        var inProcess = new List<double>();
        var wall = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var (shown, spawnToShown) = Once();
            if (shown is null)
            {
                Console.WriteLine("startup: the main menu was never drawn (see the log in the bench's scratch folder)");
                return 1;
            }

            inProcess.Add(shown.Value);
            wall.Add(spawnToShown);
        }

        Console.WriteLine(
            $"startup: {SceneFrames.Scene} interactive {BenchOptions.Median(inProcess):0} ms after launch (median of {runs}; " +
            $"best {inProcess.Min():0}, worst {inProcess.Max():0}) | {BenchOptions.Median(wall):0} ms from spawning the process");
        return 0;
    }

    private static (double? Shown, double SpawnToShown) Once()
    {
        var data = BenchOptions.ScratchFolder("startup");
        var log = Path.Combine(data, "railhaul.log");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Railhaul.Desktop.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);

        // Started before the spawn, so the wall time includes creating the process.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Empty handlers still drain the redirected pipes; a full pipe would block the game on its
        // next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            while (watch.Elapsed < Limit && !process.HasExited)
            {
                if (ReadShown(log) is { } shown)
                {
                    return (shown, watch.Elapsed.TotalMilliseconds);
                }

                Thread.Sleep(5);
            }

            // One last read catches a line written between the previous poll and the game's exit
            // or the time limit.
            return (ReadShown(log), watch.Elapsed.TotalMilliseconds);
        }
        finally
        {
            // Runs on the successful return too, when the game is normally still open. Waiting
            // after the kill keeps it from overlapping the next launch.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }
    }

    private static double? ReadShown(string log)
    {
        try
        {
            // The sharing flags let the game keep its log open for writing, or delete it, during
            // the read. Each poll reads the file from the start, so no position is kept.
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            var match = ShownLine().Match(reader.ReadToEnd());
            return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Must match the game's log wording exactly, scene name included; otherwise each launch ends
    /// as never drawn. Group 1 holds the milliseconds: "first drawn 842 ms" yields 842.
    /// </summary>
    [GeneratedRegex(@"Shown: MainMenu first drawn (\d+) ms after launch")]
    private static partial Regex ShownLine();
}
