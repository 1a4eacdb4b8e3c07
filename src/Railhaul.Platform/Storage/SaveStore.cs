using System.Runtime.InteropServices;

namespace Railhaul.Platform.Storage;

/// <summary>
/// Typed key-value store for saved settings and progress. Keys read every frame, so reads and
/// writes of existing keys neither allocate nor box. This base class keeps values in memory only;
/// <see cref="FileSaveStore"/> persists them. Use it from one thread (the game loop).
/// </summary>
public class SaveStore
{
    // A float is kept as its bit pattern, so "same value" means the same bits: -0 differs from 0
    // and writing NaN over NaN is not a change.
    private readonly struct Slot(SaveValueType type, int bits, string? text)
    {
        public readonly SaveValueType Type = type;
        public readonly int Bits = bits;
        public readonly string? Text = text;

        public bool Same(in Slot other) =>
            Type == other.Type && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private readonly Dictionary<string, Slot> _values = new(StringComparer.Ordinal);
    // Room for a few keys more than the store holds, so a first flag set mid-drive grows no list.
    private const int KeysToSpare = 16;

    private readonly List<string> _sortedKeys = new();
    private bool _keysChanged;
    private long _cleanVersion;

    /// <summary>Goes up by one on every change; a write of the value already held does not count.</summary>
    public long Version { get; private set; }

    /// <summary>True when something changed since the last successful <see cref="Flush"/>.</summary>
    public bool IsDirty => Version != _cleanVersion;

    public int Count => _values.Count;

    /// <summary>Every entry, sorted by key in ordinal order.</summary>
    public IEnumerable<SaveEntry> Entries
    {
        get
        {
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                if (_values.TryGetValue(key, out var slot))
                {
                    yield return ToEntry(key, slot);
                }
            }
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The key's entry, whatever its type; false when the key is not set.</summary>
    public bool TryGetEntry(string key, out SaveEntry entry)
    {
        if (_values.TryGetValue(key, out var slot))
        {
            entry = ToEntry(key, slot);
            return true;
        }

        entry = default;
        return false;
    }

    /// <summary>The key's type, or null when it is not set.</summary>
    public SaveValueType? TypeOf(string key) => _values.TryGetValue(key, out var slot) ? slot.Type : null;

    /// <summary>The int at <paramref name="key"/>; the default when missing or holding another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var slot) && slot.Type == SaveValueType.Int ? slot.Bits : defaultValue;

    /// <summary>The float at <paramref name="key"/>; the default when missing or holding another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var slot) && slot.Type == SaveValueType.Float
            ? BitConverter.Int32BitsToSingle(slot.Bits)
            : defaultValue;

    /// <summary>The string at <paramref name="key"/>; the default when missing or holding another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var slot) && slot.Type == SaveValueType.String ? slot.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Slot(SaveValueType.Int, value, null));

    public void SetFloat(string key, float value) =>
        Put(key, new Slot(SaveValueType.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Slot(SaveValueType.String, 0, value));
    }

    /// <summary>Stores an entry's value under its key, replacing whatever the key held.</summary>
    public void Set(in SaveEntry entry)
    {
        switch (entry.Type)
        {
            case SaveValueType.Int: SetInt(entry.Key, entry.Int); break;
            case SaveValueType.Float: SetFloat(entry.Key, entry.Float); break;
            case SaveValueType.String: SetString(entry.Key, entry.String ?? ""); break;
            default: throw new ArgumentOutOfRangeException(nameof(entry));
        }
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _keysChanged = true;
            Version++;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            _keysChanged = true;
            Version++;
        }
    }

    /// <summary>Fills <paramref name="into"/> with every entry sorted by key, as <see cref="Entries"/> does, without garbage.</summary>
    internal void CopySorted(List<SaveEntry> into)
    {
        // The keys are sorted again only when one came or went: a steady run changes values, not keys.
        if (_keysChanged || _sortedKeys.Count != _values.Count)
        {
            _sortedKeys.Clear();
            _sortedKeys.EnsureCapacity(_values.Count + KeysToSpare);
            _sortedKeys.AddRange(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            _keysChanged = false;
        }

        into.Clear();
        into.EnsureCapacity(_values.Count + KeysToSpare);
        foreach (var key in _sortedKeys)
        {
            into.Add(ToEntry(key, _values[key]));
        }
    }

    /// <summary>Makes the current values the saved state. In memory there is nothing to write.</summary>
    public virtual void Flush() => MarkClean();

    /// <summary>
    /// What went wrong with the last write, naming the file and the reason, while the changes since are held in memory
    /// only; null once a write succeeds again. An in-memory store never fails.
    /// </summary>
    public virtual string? WriteProblem => null;

    /// <summary>Records that the current values are what storage holds.</summary>
    protected void MarkClean() => _cleanVersion = Version;

    /// <summary>Records that storage is behind the current values even though nothing changed here.</summary>
    protected void MarkDirty() => _cleanVersion = Version - 1;

    private void Put(string key, Slot value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.Same(value))
        {
            return;
        }

        slot = value;
        _keysChanged |= !existed;
        Version++;
    }

    private static SaveEntry ToEntry(string key, in Slot slot) => slot.Type switch
    {
        SaveValueType.Int => SaveEntry.OfInt(key, slot.Bits),
        SaveValueType.Float => SaveEntry.OfFloat(key, BitConverter.Int32BitsToSingle(slot.Bits)),
        _ => SaveEntry.OfString(key, slot.Text!),
    };
}
