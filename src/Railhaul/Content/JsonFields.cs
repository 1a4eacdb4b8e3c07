using System.Globalization;
using System.Text.Json;
using Railhaul.Platform.Rendering;

namespace Railhaul.Content;

/// <summary>
/// Strict reading of one JSON object: each field is asked for by name and checked for kind and range, and
/// whatever was never asked for is reported as unknown, so a misspelt field is an error and not a silent default.
/// Every read reports its own problem and returns null, which lets a reader go on and find the rest.
/// </summary>
internal sealed class JsonFields
{
    private readonly JsonElement _object;
    private readonly FileProblems _problems;
    private readonly List<string> _asked = new();

    private JsonFields(JsonElement element, string path, FileProblems problems)
    {
        _object = element;
        _problems = problems;
        Path = path;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                problems.Add(FieldPath(property.Name), "this field is given twice");
            }
        }
    }

    public string Path { get; }

    /// <summary>Where this object's problems go, for readers of the values inside it.</summary>
    public FileProblems Problems => _problems;

    /// <summary>Starts reading an object, or reports that the value is not one.</summary>
    public static JsonFields? Open(JsonElement element, string path, FileProblems problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add(path, $"expected an object, found {Describe(element)}");
            return null;
        }

        return new JsonFields(element, path, problems);
    }

    public string FieldPath(string name) => Child(Path, name);

    /// <summary>The name of the first field, as written.</summary>
    public string? FirstFieldName()
    {
        foreach (var property in _object.EnumerateObject())
        {
            return property.Name;
        }

        return null;
    }

    public int? WholeNumber(string name, int min, int max)
    {
        if (!TryGet(name, out var value, out var path))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            return Wrong<int>(path, "a whole number", value);
        }

        if (!value.TryGetInt32(out var number))
        {
            _problems.Add(path, $"expected a whole number, found {value.GetRawText()}");
            return null;
        }

        if (number < min || number > max)
        {
            _problems.Add(path, max == int.MaxValue
                ? $"must be {min} or more, found {number}"
                : $"must be between {min} and {max}, found {number}");
            return null;
        }

        return number;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>; with <paramref name="aboveMin"/> the minimum itself is refused.</summary>
    public float? Number(string name, float min, float max, bool aboveMin = false)
    {
        if (!TryGet(name, out var value, out var path))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            return Wrong<float>(path, "a number", value);
        }

        var number = value.TryGetDouble(out var wide) ? (float)wide : float.NaN;
        if (!float.IsFinite(number))
        {
            _problems.Add(path, $"{value.GetRawText()} is too large a number");
            return null;
        }

        var tooLow = aboveMin ? number <= min : number < min;
        if (tooLow || number > max)
        {
            var range = aboveMin
                ? max == float.MaxValue ? $"more than {Show(min)}" : $"more than {Show(min)} and at most {Show(max)}"
                : max == float.MaxValue ? $"{Show(min)} or more" : $"between {Show(min)} and {Show(max)}";
            _problems.Add(path, $"must be {range}, found {value.GetRawText()}");
            return null;
        }

        return number;
    }

    /// <summary>A text that is not empty or blank; <paramref name="hint"/> is added when the value is not a text.</summary>
    public string? Text(string name, string? hint = null)
    {
        if (!TryGet(name, out var value, out var path))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            return Wrong(path, hint is null ? "a text" : $"a text ({hint})", value);
        }

        var text = value.GetString()!;
        if (string.IsNullOrWhiteSpace(text))
        {
            _problems.Add(path, "must not be empty");
            return null;
        }

        if (text.Length > ContentLimits.MaxTextLength)
        {
            _problems.Add(path, $"must be at most {ContentLimits.MaxTextLength} characters, found {text.Length}");
            return null;
        }

        return text;
    }

    /// <summary>A JSON <c>true</c> or <c>false</c>.</summary>
    public bool? Flag(string name)
    {
        if (!TryGet(name, out var value, out var path))
        {
            return null;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Wrong<bool>(path, "true or false", value),
        };
    }

    /// <summary>A colour written "#rrggbb".</summary>
    public Color? Colour(string name)
    {
        if (!TryGet(name, out var value, out var path))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            return Wrong<Color>(path, "a colour text such as \"#d8b27a\"", value);
        }

        var text = value.GetString()!;
        if (text.Length != 7 || text[0] != '#' || !text.Skip(1).All(char.IsAsciiHexDigit))
        {
            _problems.Add(path, $"expected a colour \"#rrggbb\" with six hex digits, found \"{text}\"");
            return null;
        }

        return Color.FromHex(text);
    }

    /// <summary>Whether an optional field is given; asking makes it a known field of the object.</summary>
    public bool Has(string name)
    {
        if (!_asked.Contains(name, StringComparer.Ordinal))
        {
            _asked.Add(name);
        }

        return _object.TryGetProperty(name, out _);
    }

    public JsonFields? Object(string name) => TryGet(name, out var value, out var path) ? Open(value, path, _problems) : null;

    /// <summary>The items of a list field with their paths; empty when the field is missing, not a list or empty.</summary>
    /// <param name="what">What the list holds, for the problem of an empty list ("train").</param>
    /// <param name="most">The most items the list may hold; a longer list is refused whole.</param>
    public IReadOnlyList<(JsonElement Item, string Path)> Array(string name, string what, int most = ContentLimits.MaxListItems)
    {
        if (!TryGet(name, out var value, out var path))
        {
            return [];
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(path, $"expected a list, found {Describe(value)}");
            return [];
        }

        if (value.GetArrayLength() == 0)
        {
            _problems.Add(path, $"must list at least one {what}");
            return [];
        }

        if (value.GetArrayLength() > most)
        {
            _problems.Add(path, $"must list at most {most} of them, found {value.GetArrayLength()}");
            return [];
        }

        var items = new List<(JsonElement, string)>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            items.Add((item, $"{path}[{index}]"));
            index++;
        }

        return items;
    }

    /// <summary>Reports a problem with a field that was read but does not fit.</summary>
    public void Report(string name, string message) => _problems.Add(FieldPath(name), message);

    /// <summary>Reports every field of the object that no read asked for.</summary>
    public void RejectUnknown()
    {
        foreach (var property in _object.EnumerateObject())
        {
            if (!_asked.Contains(property.Name, StringComparer.Ordinal))
            {
                _problems.Add(FieldPath(property.Name), $"unknown field; the fields here are {string.Join(", ", _asked)}");
            }
        }
    }

    internal static string Child(string path, string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') && !char.IsAsciiDigit(name[0])
            ? $"{path}.{name}"
            : $"{path}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";

    private bool TryGet(string name, out JsonElement value, out string path)
    {
        if (!_asked.Contains(name, StringComparer.Ordinal))
        {
            _asked.Add(name);
        }

        path = FieldPath(name);
        if (_object.TryGetProperty(name, out value))
        {
            return true;
        }

        _problems.Add(path, "required field is missing");
        return false;
    }

    private T? Wrong<T>(string path, string expected, JsonElement found)
        where T : struct
    {
        _problems.Add(path, $"expected {expected}, found {Describe(found)}");
        return null;
    }

    private string? Wrong(string path, string expected, JsonElement found)
    {
        _problems.Add(path, $"expected {expected}, found {Describe(found)}");
        return null;
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text {value.GetRawText()}",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{value.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
