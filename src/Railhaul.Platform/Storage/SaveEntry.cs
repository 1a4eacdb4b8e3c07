namespace Railhaul.Platform.Storage;

/// <summary>
/// One key and its value. Only the field matching <see cref="Type"/> is meaningful;
/// the others hold their defaults.
/// </summary>
public readonly record struct SaveEntry(string Key, SaveValueType Type, int Int, float Float, string? String)
{
    public static SaveEntry OfInt(string key, int value) => new(key, SaveValueType.Int, value, 0f, null);

    public static SaveEntry OfFloat(string key, float value) => new(key, SaveValueType.Float, 0, value, null);

    public static SaveEntry OfString(string key, string value) => new(key, SaveValueType.String, 0, 0f, value);

    /// <summary>The value as invariant text: shortest round-trip form for floats, the raw text for strings.</summary>
    public string ValueText => Type switch
    {
        SaveValueType.Int => SaveText.FormatInt(Int),
        SaveValueType.Float => SaveText.FormatFloat(Float),
        _ => String ?? "",
    };
}
