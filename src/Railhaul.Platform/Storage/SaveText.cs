using System.Globalization;
using System.Text;

namespace Railhaul.Platform.Storage;

/// <summary>
/// The text forms of save values, shared by the save file and the command line
/// so both read and print numbers the same way.
/// </summary>
public static class SaveText
{
    /// <summary>The lower-case name used in files and on the command line: int, float or string.</summary>
    public static string TypeName(SaveValueType type) => type switch
    {
        SaveValueType.Int => "int",
        SaveValueType.Float => "float",
        SaveValueType.String => "string",
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    public static bool TryParseType(string name, out SaveValueType type)
    {
        switch (name)
        {
            case "int": type = SaveValueType.Int; return true;
            case "float": type = SaveValueType.Float; return true;
            case "string": type = SaveValueType.String; return true;
            default: type = default; return false;
        }
    }

    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shortest text that parses back to the same float, so 1.0 is "1" and -0 stays "-0".</summary>
    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Accepts plain and exponent forms plus NaN and ±Infinity; no thousands separators or spaces.
    /// A number too large for a float is refused rather than read as infinity.
    /// </summary>
    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out value)
        && (!float.IsInfinity(value) || text.EndsWith("Infinity", StringComparison.Ordinal));

    /// <summary>Parses <paramref name="text"/> as a value of <paramref name="type"/> for <paramref name="key"/>.</summary>
    public static bool TryParseEntry(string key, SaveValueType type, string text, out SaveEntry entry)
    {
        switch (type)
        {
            case SaveValueType.Int when TryParseInt(text, out var i):
                entry = SaveEntry.OfInt(key, i);
                return true;
            case SaveValueType.Float when TryParseFloat(text, out var f):
                entry = SaveEntry.OfFloat(key, f);
                return true;
            case SaveValueType.String:
                entry = SaveEntry.OfString(key, text);
                return true;
            default:
                entry = default;
                return false;
        }
    }

    /// <summary>
    /// Makes text safe for one tab-separated field: backslash, tab, line breaks and other control
    /// characters become backslash escapes, and lone surrogates (which UTF-8 cannot carry) become \uXXXX.
    /// </summary>
    public static string Escape(string text)
    {
        if (IsPlain(text, allowSurrogates: false))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                    {
                        sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        return sb.ToString();
    }

    /// <summary>Reverses <see cref="Escape"/>; false for an unknown escape or a raw control character.</summary>
    public static bool TryUnescape(string text, out string value)
    {
        if (IsPlain(text, allowSurrogates: true))
        {
            value = text;
            return true;
        }

        value = "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
            {
                return false;
            }

            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }

            if (++i == text.Length)
            {
                return false;
            }

            switch (text[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < text.Length
                    && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    return false;
            }
        }

        value = sb.ToString();
        return true;
    }

    private static bool IsPlain(string text, bool allowSurrogates)
    {
        foreach (char c in text)
        {
            if (c == '\\' || char.IsControl(c) || (!allowSurrogates && char.IsSurrogate(c)))
            {
                return false;
            }
        }

        return true;
    }
}
