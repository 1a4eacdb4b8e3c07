/*
 * Gives the scenarios their shared plumbing: whole-number options from the command line, a
 * temporary folder per process, a check for a display, and two order statistics. The methods don't
 * depend on each other and keep no state, apart from the exit handler that each scratch folder
 * registers.
 */
using System.Globalization;
using Railhaul.Desktop.Host;

namespace Railhaul.Bench;

/// <summary>Small helpers the scenarios share: their options, a scratch data folder, figures.</summary>
internal static class BenchOptions
{
    /// <summary>The value after <paramref name="name"/>, or the fallback.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        // Digits only: "-5", "+5" and " 5" all fail to parse, and 0 fails the last test, so
        // callers get a positive number as long as their fallback is one.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
    }

    public static string ScratchFolder(string scenario)
    {
        var path = Path.Combine(Path.GetTempPath(), $"railhaul-bench-{scenario}-{Environment.ProcessId}");
        // Process ids are reused, so a folder left behind by an earlier process may carry this
        // name.
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }

        Directory.CreateDirectory(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return path;
    }

    /// <summary>True when a window can open; otherwise says why, naming the scenario.</summary>
    public static bool HasDisplay(string scenario)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.WriteLine($"{scenario}: not run, it needs a window ({problem}); run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return false;
        }

        return true;
    }

    public static double Median(List<double> values)
    {
        values.Sort();
        // Sorts the caller's own list in place. An even count averages the middle pair: 1, 3, 5, 9
        // gives 4.
        return values.Count == 0 ? double.NaN : values.Count % 2 == 1 ? values[values.Count / 2] : (values[(values.Count / 2) - 1] + values[values.Count / 2]) / 2.0;
    }

    public static double Percentile(List<double> values, double p)
    {
        values.Sort();
        // Nearest rank, with no interpolation: p = 0.5 of 10 values takes index 4, and p = 0 would
        // give -1, which the clamp raises to 0.
        return values.Count == 0 ? double.NaN : values[Math.Clamp((int)Math.Ceiling(p * values.Count) - 1, 0, values.Count - 1)];
    }
}
