/*
 * Covers saves whose known keys hold another type than the game uses. Each test puts such an entry
 * into the store before the start, since the start is what converts it, and then inspects the
 * entry. A value that fits the wanted type exactly is converted; one that does not is kept
 * untouched and logged, and unknown keys are left alone.
 */
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class StoredKeysTests
{
    [Theory]
    [InlineData("Total Coins", SaveValueType.Float, "1150", SaveValueType.Int, "1150")]
    [InlineData("Total Coins", SaveValueType.String, "730", SaveValueType.Int, "730")]
    [InlineData("Music", SaveValueType.Int, "1", SaveValueType.Float, "1")]
    [InlineData("Stars3", SaveValueType.Float, "2", SaveValueType.Int, "2")]
    [InlineData("JungleStars3", SaveValueType.String, "3", SaveValueType.Int, "3")]
    [InlineData("SpeedItem (2)", SaveValueType.String, "0.5", SaveValueType.Float, "0.5")]
    [InlineData("PLAYER", SaveValueType.Int, "42", SaveValueType.String, "42")]
    public void A_known_key_of_another_type_is_converted_when_nothing_is_lost(string key, SaveValueType held, string text, SaveValueType wanted, string after)
    {
        var store = new SaveStore();
        // Builds the entry with the type it is held as, which the typed setters would not make
        // obvious; a text that does not parse would make the case meaningless.
        Assert.True(SaveText.TryParseEntry(key, held, text, out var entry));
        store.Set(entry);

        TestGame.Start("MainMenu", store);

        // Type and text are both needed: "1150" reads the same as a float and as an int, so the
        // text alone would not show a conversion.
        Assert.Equal(wanted, store.TypeOf(key));
        Assert.True(store.TryGetEntry(key, out var converted));
        Assert.Equal(after, converted.ValueText);
    }

    /// <summary>
    /// Each value would lose something: 1150.5 its fraction, 3e12 is beyond the int maximum of
    /// 2147483647, "07" would come back as "7", and "lots" and "loud" are no numbers.
    /// </summary>
    [Theory]
    [InlineData("Total Coins", SaveValueType.Float, "1150.5")]
    [InlineData("Total Coins", SaveValueType.String, "lots")]
    [InlineData("Total Diamonds", SaveValueType.Float, "3e12")]
    [InlineData("DessertLevels", SaveValueType.String, "07")]
    [InlineData("Music", SaveValueType.String, "loud")]
    public void A_value_that_cannot_be_converted_stays_in_the_save_and_no_default_is_written_over_it(string key, SaveValueType held, string text)
    {
        var store = new SaveStore();
        Assert.True(SaveText.TryParseEntry(key, held, text, out var entry));
        store.Set(entry);

        var game = TestGame.Start("MainMenu", store);
        // Going on past the menu gives later code the chance to write a default over the kept
        // value too.
        game.Click("Play");
        game.Frames(3);

        Assert.True(store.TryGetEntry(key, out var kept));
        // Compares the whole entry, so a change of type with the same text would fail as well.
        Assert.Equal(entry, kept);
        Assert.Contains(game.Log.Lines, line => line.StartsWith("Save: \"" + key + "\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Unknown_keys_are_left_as_they_are()
    {
        var store = new SaveStore();
        store.SetFloat("SomethingElse", 3f);
        // Differs from the wallet's "Total Coins" only by the space, so it must not be taken for
        // that key.
        store.SetString("TotalCoins", "older flow");

        TestGame.Start("MainMenu", store);

        Assert.Equal(SaveValueType.Float, store.TypeOf("SomethingElse"));
        Assert.Equal("older flow", store.GetString("TotalCoins"));
    }
}
