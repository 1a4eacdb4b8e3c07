/*
 * Covers the two parts of the profile, the experience bar and the player's name, by starting the
 * menu on a prepared store and reading back both the store and the display.
 */
using Railhaul.Platform.Storage;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.State;

public class ProfileTests
{
    /// <summary>
    /// The fill is xp / 30, capped at 1: 10 gives a third, 15 a half, and 45 would give 1.5 but
    /// stays at 1. Null stands for a save without the key.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(10, 1f / 3f)]
    [InlineData(15, 0.5f)]
    [InlineData(45, 1f)]
    public void The_experience_bar_fills_over_thirty_levels(int? xp, float fill)
    {
        var store = new SaveStore();
        if (xp is { } v)
        {
            store.SetInt("Xp", v);
        }

        var game = TestGame.Start("MainMenu", store);

        Assert.Equal(xp ?? 0, store.GetInt("Xp"));
        // Shows that a missing value was written as 0 and not merely read as such.
        Assert.True(store.HasKey("Xp"));
        Assert.Equal(fill, game.Get<UserExperience>("Profile").FillBar!.FillAmount, 4);
        Assert.Contains("XP = " + (xp ?? 0), game.Log.Lines);
    }

    [Fact]
    public void Confirming_an_empty_name_stores_it_and_hides_the_placeholder_name()
    {
        var game = TestGame.Start("MainMenu");
        var input = game.Get<InputName>("Profile");
        input.PlayerNameInputField!.Text = string.Empty;

        // The argument is not what gets stored; the name comes from the input field.
        input.SaveUsername("ignored");

        Assert.True(game.Store.HasKey("PLAYER"));
        Assert.Equal(string.Empty, game.Store.GetString("PLAYER"));
        Assert.Equal(string.Empty, game.Text("PlayerName"));
        // A second start on the same store shows that an empty name counts as a chosen one and is
        // not replaced by a placeholder.
        var again = TestGame.Start("MainMenu", game.Store);
        Assert.Equal(string.Empty, again.Text("PlayerName"));
    }
}
