/*
 * Checks what the player sees when content files are damaged. Each test spoils a temporary copy
 * through ContentFixture and starts a game with the result of its Load, which reports faults
 * rather than throwing. A single refused level stays in its place with an explanation, while a
 * fault in the trains or environments, or a missing content folder, leads to the ContentProblem
 * scene.
 */
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Content;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class BrokenContentTests
{
    private const string Level3 = "levels/desert-03.json";

    [Fact]
    public void A_refused_level_keeps_its_place_and_says_why_and_the_levels_after_it_keep_theirs()
    {
        using var fixture = new ContentFixture();
        // 5000 is above the limit of 1200, so the file is still valid JSON but the level is
        // refused.
        fixture.Edit(Level3, "\"time\": 80", "\"time\": 5000");
        var store = new SaveStore();
        store.SetInt(Constants.SAVEKEY_LEVEL_DESSERTLEVELS, 11);
        store.SetInt(Progress.StarsKey(1, 4), 2);
        foreach (var item in new[] { "Item (1)", "Item (2)" })
        {
            store.SetInt(item, 1);
            foreach (var key in new[] { "EnginePower", "Acceleration", "Speed", "Control" })
            {
                store.SetFloat(key + item, 1f);
            }
        }

        var game = TestGame.Start("LevelSelection", store, content: fixture.Load());
        game.Step(1f);

        // Exactly one level may be marked: dropping level 3 from the list would move the others up
        // and mark none.
        Assert.Equal(
            [3],
            Enumerable.Range(1, 10).Where(n => game.IsShown($"DesertLevel{n}Unavailable")));

        game.Click("DesertLevel3");
        game.Frames(2);
        Assert.True(game.IsShown("UnavailableNote"));
        Assert.Contains(Level3, game.Text("UnavailableText"), StringComparison.Ordinal);
        Assert.Contains("$.time: must be more than 0 and at most 1200, found 5000", game.Text("UnavailableText"), StringComparison.Ordinal);
        Assert.False(game.Get<Button>("StartButton").Interactable);
        // Calling the handler directly goes past the disabled button, so this shows that the
        // handler itself refuses to start the level. The frames after it give a wrong scene change
        // time to happen.
        game.Registered<LevelSelectionManager>()!.NextBtnPressed();
        game.Frames(3);
        Assert.Equal("LevelSelection", game.SceneName);

        // Level 4 is still level 4: its own reward, its own stars, and it starts.
        game.Click("DesertLevel4");
        game.Frames(2);
        Assert.False(game.IsShown("UnavailableNote"));
        Assert.Equal("400", game.Text("RewardCoins"));
        // These are the two stars stored above for level 4; had the numbering shifted, they would
        // appear under another level.
        Assert.Equal(2, Enumerable.Range(1, 3).Count(k => game.Object($"DesertLevel4Star{k}Fill").ActiveSelf));
        Assert.True(game.Get<Button>("StartButton").Interactable);
        game.Click("StartButton");
        game.Frames(3);
        Assert.Equal("GamePlay", game.SceneName);
        Assert.Equal(4, game.Progress.Level);
    }

    /// <summary>
    /// The word "content" stands for deleting the whole folder, which the screen then names as ".";
    /// the other rows delete one file.
    /// </summary>
    [Theory]
    [InlineData("content", ".", "does not exist")]
    [InlineData("trains.json", "trains.json", "the file is missing")]
    [InlineData("environments.json", "environments.json", "the file is missing")]
    public void Content_that_cannot_be_used_opens_a_screen_that_names_the_fault_and_quits(string delete, string file, string message)
    {
        using var fixture = new ContentFixture();
        var root = delete == "content" ? fixture.Root : Path.Combine(fixture.Root, delete);
        if (delete == "content")
        {
            Directory.Delete(root, recursive: true);
        }
        else
        {
            File.Delete(root);
        }

        // The game is asked for the main menu but must land on the problem screen instead.
        var game = TestGame.Start("MainMenu", content: fixture.Load());

        Assert.Equal("ContentProblem", game.SceneName);
        Assert.StartsWith(file, game.Text("Problem1"), StringComparison.Ordinal);
        Assert.Contains(message, game.Text("Problem1"), StringComparison.Ordinal);
        game.Click("QuitButton");
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void A_trains_file_with_one_bad_train_is_not_played_with_a_train_missing()
    {
        using var fixture = new ContentFixture();
        // A number where a text is expected spoils one train. Unlike a bad level, this stops the
        // whole game from opening its menus.
        fixture.Edit("trains.json", "\"name\": \"Sandpiper\"", "\"name\": 7");

        var game = TestGame.Start("LevelSelection", content: fixture.Load());

        Assert.Equal("ContentProblem", game.SceneName);
        // The message gives the file and the JSON path, with trains counted from zero.
        Assert.Contains("trains.json  $.trains[0].name: expected a text", game.Text("Problem1"), StringComparison.Ordinal);
    }
}
