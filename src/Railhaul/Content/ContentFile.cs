using System.Text;
using System.Text.Json;

namespace Railhaul.Content;

/// <summary>Opening a content file: reading it, parsing it and checking its format version, each failure reported.</summary>
internal static class ContentFile
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly byte[] ByteOrderMark = [0xef, 0xbb, 0xbf];

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = ContentLimits.MaxDepth,
    };

    /// <summary>The parsed file, or null when it is missing, unreadable or not JSON.</summary>
    public static JsonDocument? Parse(string fullPath, FileProblems problems)
    {
        if (!File.Exists(fullPath))
        {
            problems.Add("$", "the file is missing");
            return null;
        }

        string text;
        try
        {
            if (ReadBounded(fullPath) is not { } bytes)
            {
                problems.Add("$", $"the file is larger than {ContentLimits.MaxFileBytes / 1024} KB, the most a content file may be");
                return null;
            }

            var skip = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
            text = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add("$", $"the file cannot be read: {e.Message}");
            return null;
        }
        catch (DecoderFallbackException)
        {
            problems.Add("$", "the file is not UTF-8 text");
            return null;
        }

        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            problems.Add(e.Path ?? "$", $"not valid JSON: {WithoutPosition(e.Message)} (line {e.LineNumber + 1}, column {e.BytePositionInLine + 1})");
            return null;
        }
    }

    /// <summary>The file's top object, once its format field says this game can read the rest; otherwise null.</summary>
    public static JsonFields? OpenVersioned(JsonDocument document, FileProblems problems)
    {
        var root = JsonFields.Open(document.RootElement, "$", problems);
        if (root is null)
        {
            return null;
        }

        var first = root.FirstFieldName();
        var format = root.WholeNumber("format", 1, int.MaxValue);
        if (format is null)
        {
            return null;
        }

        if (format != ContentLibrary.FormatVersion)
        {
            problems.Add("$.format", $"this game reads format {ContentLibrary.FormatVersion}, not format {format}");
            return null;
        }

        if (first != "format")
        {
            problems.Add("$.format", "must be the first field of the file");
        }

        return root;
    }

    // At most one byte past the limit is read, so a huge file (or a link to an endless one) costs nothing.
    private static byte[]? ReadBounded(string fullPath)
    {
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[ContentLimits.MaxFileBytes + 1];
        var filled = 0;
        int read;
        while (filled < buffer.Length && (read = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
        {
            filled += read;
        }

        return filled > ContentLimits.MaxFileBytes ? null : buffer[..filled];
    }

    // The reader's message ends with its own "LineNumber: 3 | BytePositionInLine: 2." which we say more plainly.
    private static string WithoutPosition(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (at >= 0 ? message[..at] : message).TrimEnd();
    }
}
