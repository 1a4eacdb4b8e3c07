using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Railhaul.Menus;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Host;

/// <summary>
/// Writes a crash report folder, crash-reports/STAMP/ in the data folder: summary.txt (what failed, where, in which
/// build and scene), log-tail.txt (the log's last lines), a copy of the save file, and copies of the settings files
/// with anything that looks like a key, secret or password masked.
/// </summary>
public static partial class CrashReport
{
    public const int LogTailLines = 200;
    public const string LogTailFile = "log-tail.txt";
    public const string Masked = "\"(masked)\"";

    // Enough for 200 long lines; a log of any size is read from here on.
    private const int TailBytes = 256 * 1024;

    /// <summary>Writes the report and returns its folder; null when not even the folder could be made (the reason goes to the log).</summary>
    public static string? Write(DataFolders folders, Exception e, CrashContext context, IDebugLog log)
    {
        string folder;
        try
        {
            folder = NewFolder(CrashReportFolder.Root(folders), context.At);
            File.WriteAllText(Path.Combine(folder, CrashReportFolder.SummaryFile), Summary(e, context));
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            TryLog(log, $"Crash report: could not be written under {CrashReportFolder.Root(folders)}: {x.Message}");
            return null;
        }

        // Each part on its own: a missing or locked file must not cost the others.
        Try(log, LogTailFile, () => File.WriteAllLines(Path.Combine(folder, LogTailFile), Tail(folders.LogFile, LogTailLines)));
        Try(log, "save file", () =>
        {
            if (File.Exists(folders.SaveFile))
            {
                File.Copy(folders.SaveFile, Path.Combine(folder, Path.GetFileName(folders.SaveFile)));
            }
        });
        foreach (var settings in SettingsFiles(folders.Root))
        {
            Try(log, Path.GetFileName(settings), () => File.WriteAllText(Path.Combine(folder, Path.GetFileName(settings)), MaskSecrets(ReadShared(settings))));
        }

        TryLog(log, $"Crash report: written to {folder}");
        return folder;
    }

    /// <summary>The summary's text; its first line is the kind the next start reads.</summary>
    public static string Summary(Exception e, CrashContext context)
    {
        var text = new StringBuilder();
        text.AppendLine(context.Stopped ? CrashReportFolder.CrashKind : CrashReportFolder.ErrorKind);
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {context.At:yyyy-MM-dd HH:mm:ss zzz}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Where: {context.Where}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: railhaul {context.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Platform: {context.Platform}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Scene: {context.Scene ?? "(none open)"}");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Exception: {e.GetType().FullName}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Message: {e.Message}");
        text.AppendLine("Stack:");
        text.AppendLine(e.ToString());
        return text.ToString();
    }

    /// <summary>The last <paramref name="count"/> lines of a file another writer may still hold open; empty when it is missing.</summary>
    public static IReadOnlyList<string> Tail(string path, int count)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var skipped = stream.Length > TailBytes;
        if (skipped)
        {
            stream.Seek(-TailBytes, SeekOrigin.End);
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        var lines = reader.ReadToEnd().Split('\n');

        // A line cut by the seek, and the empty piece after the last line feed, are not lines.
        var first = skipped ? 1 : 0;
        var last = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        var start = Math.Max(first, last - count);
        return lines[start..last].Select(static l => l.TrimEnd('\r')).ToArray();
    }

    /// <summary>
    /// Replaces the value of every JSON property whose name marks a secret (…Key of an app, API, access or licence,
    /// anything with secret, token, password or credential) with <see cref="Masked"/>. Works on the text, so a damaged
    /// file keeps its shape and is masked all the same.
    /// </summary>
    public static string MaskSecrets(string json) => Property().Replace(json, static m =>
        SecretName().IsMatch(m.Groups["name"].Value) ? m.Groups["head"].Value + Masked : m.Value);

    private static IEnumerable<string> SettingsFiles(string root)
    {
        try
        {
            return Directory.GetFiles(root, "*.json").Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static string NewFolder(string root, DateTimeOffset at)
    {
        var stamp = at.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.Combine(root, stamp);
        for (var n = 2; Directory.Exists(folder) || File.Exists(folder); n++)
        {
            folder = Path.Combine(root, $"{stamp}-{n}");
        }

        Directory.CreateDirectory(folder);
        return folder;
    }

    private static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
        return reader.ReadToEnd();
    }

    private static void Try(IDebugLog log, string part, Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            TryLog(log, $"Crash report: {part} left out: {e.Message}");
        }
    }

    // The log may be the very thing that failed; a report is still worth more than its line.
    private static void TryLog(IDebugLog log, string line)
    {
        try
        {
            log.Log(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    [GeneratedRegex("""(?<head>"(?<name>(?:[^"\\\r\n]|\\.)*)"\s*:\s*)(?:"(?:[^"\\\r\n]|\\.)*"|-?\d[\w.+-]*)""")]
    private static partial Regex Property();

    [GeneratedRegex(@"secret|token|passw|credential|(?:app|api|access|private|licen[cs]e|sdk|auth)[_-]?key$|^key$", RegexOptions.IgnoreCase)]
    private static partial Regex SecretName();
}
