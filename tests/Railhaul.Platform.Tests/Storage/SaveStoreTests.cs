/*
 * Checks a typed key-value store through its public calls: which type a key answers to, which
 * writes count as changes, in what order entries are listed, and that steady use allocates
 * nothing. Every test builds its own `SaveStore`, so no state passes between them. The data-driven
 * tests write their rows as text; `Set` parses that text into an entry and `Read` formats the
 * stored value back, so expected results can be compared as strings.
 */
using Railhaul.Platform.Storage;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Testing;

namespace Railhaul.Platform.Tests.Storage;

public class SaveStoreTests
{
    /// <summary>
    /// The three defaults differ from every value the rows store, so a default in the result proves
    /// that the key was absent or held another type.
    /// </summary>
    private const int IntDefault = 7;
    private const float FloatDefault = 7.5f;
    private const string StringDefault = "fallback";

    /// <summary>
    /// No conversion takes place between types, even where one looks possible: float 2 read as int
    /// gives the default 7, and the string "42" read as int does too. An empty string is a stored
    /// value and doesn't fall back. Rows with a null type skip the write, which covers a missing
    /// key.
    /// </summary>
    [Theory]
    [InlineData("int", "42", "int", "42")]
    [InlineData("int", "42", "float", "7.5")]
    [InlineData("int", "42", "string", "fallback")]
    [InlineData("float", "1.5", "float", "1.5")]
    [InlineData("float", "2", "int", "7")]
    [InlineData("float", "1.5", "string", "fallback")]
    [InlineData("string", "42", "string", "42")]
    [InlineData("string", "42", "int", "7")]
    [InlineData("string", "1.5", "float", "7.5")]
    [InlineData("string", "", "string", "")]
    [InlineData(null, null, "int", "7")]
    [InlineData(null, null, "float", "7.5")]
    [InlineData(null, null, "string", "fallback")]
    public void A_key_reads_back_only_as_the_type_it_holds(string? setType, string? setValue, string readType, string expected)
    {
        var store = new SaveStore();
        if (setType != null)
        {
            Set(store, "key", setType, setValue!);
        }

        Assert.Equal(expected, Read(store, "key", readType));
        Assert.Equal(setType != null, store.HasKey("key"));
    }

    [Theory]
    [InlineData("int", "5", "string", "five")]
    [InlineData("string", "five", "float", "0.5")]
    [InlineData("float", "0.5", "int", "5")]
    public void Setting_another_type_replaces_value_and_type(string firstType, string firstValue, string secondType, string secondValue)
    {
        var store = new SaveStore();
        Set(store, "key", firstType, firstValue);
        Set(store, "key", secondType, secondValue);

        Assert.Equal(secondValue, Read(store, "key", secondType));
        // Reading with the old type must give the same answer as a store that never had the key,
        // which is the default.
        Assert.Equal(Read(new SaveStore(), "key", firstType), Read(store, "key", firstType));
        Assert.Single(store.Entries);
    }

    /// <summary>
    /// Writing an equal value leaves the store clean, but the same number under another type counts
    /// as a change. The float rows rule out a plain `==`: NaN over NaN must be clean although NaN
    /// != NaN, and 0 over -0 must be dirty although the two compare equal.
    /// </summary>
    [Theory]
    [InlineData("set int a 1", false)]
    [InlineData("set int a 2", true)]
    [InlineData("set float a 1", true)]
    [InlineData("set string s same", false)]
    [InlineData("set string s Same", true)]
    [InlineData("set float z -0", false)]
    [InlineData("set float z 0", true)]
    [InlineData("set float n NaN", false)]
    [InlineData("set float n 1", true)]
    [InlineData("delete missing", false)]
    [InlineData("delete a", true)]
    [InlineData("deleteall", true)]
    public void Only_real_changes_make_the_store_dirty(string change, bool dirty)
    {
        var store = new SaveStore();
        store.SetInt("a", 1);
        store.SetString("s", "same");
        store.SetFloat("z", -0f);
        store.SetFloat("n", float.NaN);
        // The setup writes dirty the store themselves, so they are flushed before the version is
        // noted; otherwise the change under test couldn't be told apart.
        store.Flush();
        long version = store.Version;
        Assert.False(store.IsDirty);

        string[] words = change.Split(' ');
        switch (words[0])
        {
            // Rows put the type before the key, while `Set` takes the key first, hence words[2]
            // before words[1].
            case "set": Set(store, words[2], words[1], words[3]); break;
            case "delete": store.DeleteKey(words[1]); break;
            default: store.DeleteAll(); break;
        }

        Assert.Equal(dirty, store.IsDirty);
        Assert.Equal(dirty, store.Version != version);
        store.Flush();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Emptying_an_empty_store_is_not_a_change()
    {
        var store = new SaveStore();
        store.DeleteAll();
        store.DeleteKey("nothing");
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Entries_come_sorted_by_ordinal_key_with_their_values()
    {
        // Keys go in unsorted. Ordinal order compares character codes, so "" comes first, then B
        // (66), a (97), b (98) and é (233); a culture-aware sort would put a before B.
        var store = new SaveStore();
        store.SetString("b", "x");
        store.SetInt("B", 2);
        store.SetFloat("a", 0.25f);
        store.SetInt("é", 3);
        store.SetInt("", 1);

        Assert.Equal(
            new[]
            {
                SaveEntry.OfInt("", 1),
                SaveEntry.OfInt("B", 2),
                SaveEntry.OfFloat("a", 0.25f),
                SaveEntry.OfString("b", "x"),
                SaveEntry.OfInt("é", 3),
            },
            store.Entries.ToArray());
    }

    [Fact]
    public void Reading_and_writing_existing_keys_does_not_allocate()
    {
        var store = new SaveStore();
        store.SetInt("score", 0);
        store.SetFloat("volume", 0f);
        store.SetString("name", "first");

        var allocated = Allocations.OfSteadyRun(() =>
        {
            for (int i = 0; i < 20000; i++)
            {
                Frame(store, i);
            }
        });

        Assert.Equal(0, allocated);

        // Being static, the function can't capture locals, so it adds no closure of its own to the
        // measurement.
        static void Frame(SaveStore store, int i)
        {
            store.SetInt("score", store.GetInt("score") + i);
            store.SetFloat("volume", store.GetFloat("volume") + 0.5f);
            // Alternating two literals changes the value from frame to frame without creating new
            // strings.
            store.SetString("name", (i & 1) == 0 ? "first" : "second");
            _ = store.GetString("name");
            // HasKey is false here, so the right side also runs and reads a string key as an int,
            // which covers the mismatch path.
            _ = store.HasKey("missing") || store.GetInt("name", -1) != -1;
        }
    }

    [Fact]
    public void Null_keys_and_strings_are_refused()
    {
        var store = new SaveStore();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.False(store.HasKey("k"));
    }

    private static void Set(SaveStore store, string key, string type, string text)
    {
        // Parsing is asserted so that a mistyped row fails here instead of testing something else.
        Assert.True(SaveText.TryParseType(type, out var t));
        Assert.True(SaveText.TryParseEntry(key, t, text, out var entry));
        store.Set(entry);
    }

    private static string Read(SaveStore store, string key, string type) => type switch
    {
        "int" => SaveText.FormatInt(store.GetInt(key, IntDefault)),
        "float" => SaveText.FormatFloat(store.GetFloat(key, FloatDefault)),
        _ => store.GetString(key, StringDefault),
    };
}
