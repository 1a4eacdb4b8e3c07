using System.Globalization;

namespace Railhaul.Bench;

/// <summary>
/// CPU time of this process's own threads, read from /proc (Linux): the network library runs each peer's socket on
/// threads of its own, and a host's cost is not only its frames. Empty where /proc is not there.
/// </summary>
internal static class ThreadCpu
{
    private const string Tasks = "/proc/self/task";

    /// <summary>The ids of the threads running now.</summary>
    public static HashSet<int> Threads()
    {
        var ids = new HashSet<int>();
        if (!Directory.Exists(Tasks))
        {
            return ids;
        }

        foreach (var dir in Directory.EnumerateDirectories(Tasks))
        {
            if (int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    /// <summary>The thread's name as the system keeps it (cut to 15 characters), or empty once it is gone.</summary>
    public static string Name(int thread)
    {
        try
        {
            return File.ReadAllText($"{Tasks}/{thread}/comm").Trim();
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    /// <summary>Seconds of CPU, user and system, the threads have used so far; a thread that ended counts nothing.</summary>
    public static double Seconds(IEnumerable<int> threads)
    {
        var ticks = 0L;
        foreach (var thread in threads)
        {
            string stat;
            try
            {
                stat = File.ReadAllText($"{Tasks}/{thread}/stat");
            }
            catch (IOException)
            {
                continue;
            }

            // The name in brackets may hold spaces; utime and stime are the 12th and 13th fields after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        }

        // The kernel counts in USER_HZ, 100 a second on Linux.
        return ticks / 100.0;
    }
}
