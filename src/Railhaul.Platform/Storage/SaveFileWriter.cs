using System.Globalization;
using System.Text;

namespace Railhaul.Platform.Storage;

/// <summary>
/// Writes the text of a save file (see <see cref="FileSaveStore"/>) into a buffer it keeps, escaping and formatting
/// straight to UTF-8 bytes, so a save made while driving leaves no garbage once the buffer has its size.
/// </summary>
internal sealed class SaveFileWriter
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<SaveEntry> _entries = new();
    private byte[] _buffer = new byte[1024];
    private int _length;

    /// <summary>The whole file for the store's values, valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(SaveStore store)
    {
        store.CopySorted(_entries);
        return Write(_entries);
    }

    /// <summary>The whole file for <paramref name="entries"/>, which must be sorted by key; valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(List<SaveEntry> entries)
    {
        _length = 0;
        Ascii(SaveFileFormat.Header);
        Byte((byte)'\n');
        foreach (var entry in entries)
        {
            Escaped(entry.Key);
            Byte((byte)'\t');
            Ascii(SaveText.TypeName(entry.Type));
            Byte((byte)'\t');
            Value(entry);
            Byte((byte)'\n');
        }

        var crc = Crc32.Compute(_buffer.AsSpan(0, _length));
        Ascii("end ");
        Formatted(entries.Count, default);
        Byte((byte)' ');
        Formatted(crc, "x8");
        Byte((byte)'\n');
        return _buffer.AsSpan(0, _length);
    }

    private void Value(in SaveEntry entry)
    {
        switch (entry.Type)
        {
            case SaveValueType.Int:
                Formatted(entry.Int, default);
                break;
            case SaveValueType.Float:
                // The same shortest round-trip form as SaveText.FormatFloat.
                Formatted(entry.Float, "R");
                break;
            default:
                Escaped(entry.String ?? "");
                break;
        }
    }

    // As SaveText.Escape, written as bytes: runs of plain text are encoded whole, the rest become escapes.
    private void Escaped(string text)
    {
        var run = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }

            if (c != '\\' && !char.IsControl(c) && !char.IsSurrogate(c))
            {
                continue;
            }

            Text(text.AsSpan(run, i - run));
            run = i + 1;
            switch (c)
            {
                case '\\': Ascii(@"\\"); break;
                case '\t': Ascii(@"\t"); break;
                case '\n': Ascii(@"\n"); break;
                case '\r': Ascii(@"\r"); break;
                default:
                    Ascii(@"\u");
                    Formatted((int)c, "x4");
                    break;
            }
        }

        Text(text.AsSpan(run));
    }

    private void Text(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return;
        }

        Room(StrictUtf8.GetMaxByteCount(text.Length));
        _length += StrictUtf8.GetBytes(text, _buffer.AsSpan(_length));
    }

    private void Ascii(string text)
    {
        Room(text.Length);
        foreach (var c in text)
        {
            _buffer[_length++] = (byte)c;
        }
    }

    private void Byte(byte b)
    {
        Room(1);
        _buffer[_length++] = b;
    }

    private void Formatted<T>(T value, ReadOnlySpan<char> format)
        where T : IUtf8SpanFormattable
    {
        Room(64);
        if (!value.TryFormat(_buffer.AsSpan(_length), out var written, format, CultureInfo.InvariantCulture))
        {
            throw new InvalidOperationException("a number did not fit its room in the save buffer");
        }

        _length += written;
    }

    private void Room(int bytes)
    {
        if (_length + bytes > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
        }
    }
}
