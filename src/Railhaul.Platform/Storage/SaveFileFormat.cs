/*
 * Decodes a save file from the outside in, and hands writing to SaveFileWriter. TryRead finds the
 * end line first, checks the bytes before it against that line's checksum, and only then decodes
 * the text and parses the entry lines. The line parsers report failure through their return value
 * and a problem text, to which TryRead adds the line number. A failed read can leave the entries
 * parsed so far in the list, so callers must go by the returned bool.
 */
using System.Globalization;
using System.Text;

namespace Railhaul.Platform.Storage;

/// <summary>Writes and checks the text of a save file; see <see cref="FileSaveStore"/> for the layout.</summary>
internal static class SaveFileFormat
{
    public const string Header = "railhaul-save 1";

    /// <summary>
    /// Throws on malformed bytes instead of putting in replacement characters; the catch in TryRead
    /// depends on that.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The whole file for <paramref name="entries"/>, in the order given.</summary>
    public static byte[] Write(IEnumerable<SaveEntry> entries) => new SaveFileWriter().Write(entries.ToList()).ToArray();

    /// <summary>Checks and decodes a whole file; on failure <paramref name="problem"/> says what is wrong.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, out List<SaveEntry> entries, out string problem)
    {
        entries = new List<SaveEntry>();
        if (file.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        if (file[^1] != (byte)'\n')
        {
            problem = "the file is cut short (no end line)";
            return false;
        }

        // Leaves out the final line feed to find the one before the end line. After a bare header
        // that is index 15, so endStart is 16. With no earlier line feed the search gives -1 and
        // endStart 0: the whole file is then tried as an end line.
        int endStart = file[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> body = file[..endStart];
        if (!TryParseEndLine(file[endStart..^1], out int expectedCount, out uint expectedCrc))
        {
            problem = "the file is cut short or damaged (no valid end line)";
            return false;
        }

        // The body includes its last line feed, matching the bytes SaveFileWriter has summed when
        // it adds the end line.
        if (Crc32.Compute(body) != expectedCrc)
        {
            problem = "the checksum does not match the contents";
            return false;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            problem = "the file is not valid UTF-8 text";
            return false;
        }

        string[] lines = text.Split('\n');
        if (lines[0] != Header)
        {
            problem = $"the first line is not \"{Header}\"";
            return false;
        }

        // Split leaves one empty piece after the body's final line break.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            if (!TryParseEntryLine(lines[i], out var entry, out problem))
            {
                problem = $"line {i + 1}: {problem}";
                return false;
            }

            // Keys are compared after unescaping, so two spellings of one key still count as
            // duplicates. Sort order is not checked.
            if (!seen.Add(entry.Key))
            {
                problem = $"line {i + 1}: key \"{Shown(SaveText.Escape(entry.Key))}\" appears twice";
                return false;
            }

            entries.Add(entry);
        }

        if (entries.Count != expectedCount)
        {
            problem = $"the end line counts {expectedCount} entries but there are {entries.Count}";
            return false;
        }

        problem = "";
        return true;
    }

    private static bool TryParseEntryLine(string line, out SaveEntry entry, out string problem)
    {
        entry = default;
        // Splitting must come before unescaping: a tab inside a key or string is written as an
        // escape, so a raw tab is only a separator.
        string[] fields = line.Split('\t');
        if (fields.Length != 3)
        {
            problem = "expected key, type and value separated by tabs";
            return false;
        }

        if (!SaveText.TryUnescape(fields[0], out string key))
        {
            problem = "the key has a bad escape";
            return false;
        }

        if (!SaveText.TryParseType(fields[1], out var type))
        {
            problem = $"unknown type \"{Shown(fields[1])}\"";
            return false;
        }

        if (!SaveText.TryUnescape(fields[2], out string value) || !SaveText.TryParseEntry(key, type, value, out entry))
        {
            problem = $"\"{Shown(fields[2])}\" is not a valid {fields[1]}";
            return false;
        }

        problem = "";
        return true;
    }

    /// <summary>Keeps quoted file text in a log line short.</summary>
    private static string Shown(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static bool TryParseEndLine(ReadOnlySpan<byte> line, out int count, out uint crc)
    {
        count = 0;
        crc = 0;
        if (!line.StartsWith("end "u8))
        {
            return false;
        }

        line = line[4..];
        int space = line.IndexOf((byte)' ');
        // For "2 0000abcd" the space is at 1 and 10 - 1 - 1 leaves the required 8 digits. A space
        // at 0 means the count is missing, and NumberStyles.None refuses signs and blanks in it.
        return space > 0
            && line.Length - space - 1 == 8
            && int.TryParse(line[..space], NumberStyles.None, CultureInfo.InvariantCulture, out count)
            && uint.TryParse(line[(space + 1)..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out crc);
    }
}
