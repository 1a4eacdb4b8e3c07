using System.Globalization;
using System.Text.RegularExpressions;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.State;

/// <summary>
/// The type each known stored key must hold, and the mending of a save where one holds another: a value that
/// converts without loss is converted (a float 1150 under "Total Coins" becomes the int 1150); any other is
/// left as it is in the file, named in the log, and the reader uses the key's default for the run. A value
/// the player earned is never replaced by a default.
/// </summary>
public static partial class StoredKeys
{
    private static readonly Dictionary<string, SaveValueType> Fixed = new(StringComparer.Ordinal)
    {
        [Constants.SAVEKEY_USERNAME] = SaveValueType.String,
        [Constants.SAVEKEY_USEREXPERIENCE] = SaveValueType.Int,
        [Constants.SAVEKEY_FUEL] = SaveValueType.Int,
        [Constants.SAVEKEY_COINS] = SaveValueType.Int,
        [Constants.SAVEKEY_DIAMONDS] = SaveValueType.Int,
        [Constants.SAVEKEY_SOUNDS] = SaveValueType.Float,
        [Constants.SAVEKEY_MUSIC] = SaveValueType.Float,
        [Constants.SAVEKEY_RATEUS] = SaveValueType.Int,
        [Constants.SAVEKEY_LEVEL_DESSERTLEVELS] = SaveValueType.Int,
        [Constants.SAVEKEY_LEVEL_JUNGLELEVELS] = SaveValueType.Int,
        [Constants.SAVEKEY_LEVEL_SNOWLEVELS] = SaveValueType.Int,
        [Constants.SAVEKEY_ENVIRONMENT_UNLOCKED] = SaveValueType.Int,
        [Constants.SAVEKEY_TUTORIAL] = SaveValueType.Int,
        [Constants.SAVEKEY_GOLDBOX] = SaveValueType.Int,
        [Constants.SAVEKEY_DAIMONDBOX] = SaveValueType.Int,
    };

    /// <summary>The type <paramref name="key"/> must hold, or null for a key the game does not know.</summary>
    public static SaveValueType? TypeOf(string key)
    {
        if (Fixed.TryGetValue(key, out var type))
        {
            return type;
        }

        if (StarsPattern().IsMatch(key) || ItemPattern().IsMatch(key))
        {
            return SaveValueType.Int;
        }

        return StatisticPattern().IsMatch(key) ? SaveValueType.Float : null;
    }

    /// <summary>
    /// True when an int key is missing or 0, the mark of a first value still to write. A key holding another type
    /// is not unset: what it holds stays untouched.
    /// </summary>
    public static bool IsUnset(SaveStore store, string key) =>
        store.TypeOf(key) is null || (store.TypeOf(key) == SaveValueType.Int && store.GetInt(key) == 0);

    /// <summary>The int at <paramref name="key"/>, or <paramref name="fallback"/> while the key holds another type.</summary>
    public static int IntOr(SaveStore store, string key, int fallback) =>
        store.TypeOf(key) == SaveValueType.Int ? store.GetInt(key) : fallback;

    /// <summary>Converts what converts without loss and logs each known key that holds a value of another type.</summary>
    public static void Mend(SaveStore store, IDebugLog log)
    {
        var wrong = new List<(SaveEntry Entry, SaveValueType Wanted)>();
        foreach (var entry in store.Entries)
        {
            if (TypeOf(entry.Key) is { } wanted && wanted != entry.Type)
            {
                wrong.Add((entry, wanted));
            }
        }

        foreach (var (entry, wanted) in wrong)
        {
            var typeName = SaveText.TypeName(wanted);
            if (TryConvert(entry, wanted, out var converted))
            {
                store.Set(converted);
                log.Log($"Save: \"{entry.Key}\" held {SaveText.TypeName(entry.Type)} {entry.ValueText}; converted to {typeName} {converted.ValueText}");
            }
            else
            {
                log.Log($"Save: \"{entry.Key}\" holds {SaveText.TypeName(entry.Type)} {entry.ValueText}, which is no {typeName}; kept in the file, the default is used");
            }
        }
    }

    /// <summary>The entry as <paramref name="wanted"/> when that loses nothing.</summary>
    public static bool TryConvert(in SaveEntry entry, SaveValueType wanted, out SaveEntry converted)
    {
        converted = default;
        switch (wanted)
        {
            case SaveValueType.Int when entry.Type == SaveValueType.Float && IsWhole(entry.Float):
                converted = SaveEntry.OfInt(entry.Key, (int)entry.Float);
                return true;
            case SaveValueType.Int when entry.Type == SaveValueType.String
                && int.TryParse(entry.String, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)
                && SaveText.FormatInt(i) == entry.String:
                converted = SaveEntry.OfInt(entry.Key, i);
                return true;
            case SaveValueType.Float when entry.Type == SaveValueType.Int && Math.Abs((long)entry.Int) <= 1 << 24:
                converted = SaveEntry.OfFloat(entry.Key, entry.Int);
                return true;
            case SaveValueType.Float when entry.Type == SaveValueType.String
                && float.TryParse(entry.String, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                && float.IsFinite(f) && SaveText.FormatFloat(f) == entry.String:
                converted = SaveEntry.OfFloat(entry.Key, f);
                return true;
            case SaveValueType.String when entry.Type != SaveValueType.String:
                converted = SaveEntry.OfString(entry.Key, entry.ValueText);
                return true;
            default:
                return false;
        }
    }

    // Whole and inside the int range: -2^31 is exact in float, 2^31 is not an int.
    private static bool IsWhole(float value) =>
        float.IsFinite(value) && MathF.Truncate(value) == value && value >= -2147483648f && value < 2147483648f;

    [GeneratedRegex(@"^(Jungle|Snow)?Stars[0-9]+$", RegexOptions.CultureInvariant)]
    private static partial Regex StarsPattern();

    [GeneratedRegex(@"^Item \([0-9]+\)$", RegexOptions.CultureInvariant)]
    private static partial Regex ItemPattern();

    [GeneratedRegex(@"^(Speed|Acceleration|EnginePower|Control)Item \([0-9]+\)$", RegexOptions.CultureInvariant)]
    private static partial Regex StatisticPattern();
}
