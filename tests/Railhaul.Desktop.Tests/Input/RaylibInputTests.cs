/*
 * Checks that the key table is one-to-one over the game's keys, then spot-checks single pairs,
 * because a table with two codes swapped would still pass the first test.
 */
using Railhaul.Desktop.Input;
using Railhaul.Platform.Input;

namespace Railhaul.Desktop.Tests.Input;

public class RaylibInputTests
{
    [Fact]
    public void Every_game_key_reads_exactly_one_distinct_keyboard_key()
    {
        var table = RaylibInput.KeyTable;
        var gameKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Sorting makes table order irrelevant but keeps duplicates, so a missing key, a doubled
        // one or an entry for Key.None fails.
        Assert.Equal(gameKeys.Order(), table.Select(e => e.Key).Order());
        Assert.Equal(table.Count, table.Select(e => e.Code).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.A, Raylib_cs.KeyboardKey.A)]
    [InlineData(Key.Z, Raylib_cs.KeyboardKey.Z)]
    [InlineData(Key.Digit0, Raylib_cs.KeyboardKey.Zero)]
    [InlineData(Key.Digit9, Raylib_cs.KeyboardKey.Nine)]
    [InlineData(Key.F9, Raylib_cs.KeyboardKey.F9)]
    [InlineData(Key.F12, Raylib_cs.KeyboardKey.F12)]
    [InlineData(Key.Escape, Raylib_cs.KeyboardKey.Escape)]
    [InlineData(Key.Equals, Raylib_cs.KeyboardKey.Equal)]
    [InlineData(Key.RightAlt, Raylib_cs.KeyboardKey.RightAlt)]
    public void Keys_map_to_the_keys_of_the_same_name(Key key, Raylib_cs.KeyboardKey code)
    {
        Assert.Contains((key, code), RaylibInput.KeyTable);
    }
}
