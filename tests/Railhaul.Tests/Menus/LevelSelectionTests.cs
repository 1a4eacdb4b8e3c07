/*
 * Drives the level selection scene in a simulated game and checks the unlocked levels, the
 * briefing, paging between environments and the ways out of the screen. Most tests put counts,
 * stars or train statistics into a SaveStore first, because the scene reads and completes the
 * store while it opens, and then pass it to Open. Clicks, keys or swipes follow, and the results
 * are read back from texts, visibility, Progress and the store. Paging by arrow or swipe is
 * followed by a settling second, and a scene change by a few frames, before anything is asserted.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Platform.Input;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;
using MenuConditions = Railhaul.Menus.LevelConditions;

namespace Railhaul.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// These are the prefixes of the sign objects, such as PowerWarning and PowerOk. They differ
    /// from the store keys, where the first statistic is saved under EnginePower.
    /// </summary>
    private static readonly string[] StatisticNames = { "Power", "Acceleration", "Speed", "Control" };

    /// <summary>
    /// Expected rewards, requirements and trains come from here, so tests that use it follow
    /// changes to the level data instead of repeating its numbers.
    /// </summary>
    private static ContentLibrary Content => ContentLibrary.Default;

    /// <summary>
    /// Builds the save that a test starts from. Keys left out stay absent, which matters because
    /// opening the scene fills in some absent counts.
    /// </summary>
    private static SaveStore Saved(params (string Key, int Value)[] values)
    {
        var store = new SaveStore();
        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        return store;
    }

    /// <summary>Owns a train with every statistic at <paramref name="level"/>, as the garage leaves it.</summary>
    private static SaveStore Garaged(SaveStore store, string item, float level = 1f)
    {
        // Ownership is an integer stored under the item name alone, while each statistic uses its
        // own name followed by the item, for example "EnginePowerItem (1)".
        store.SetInt(item, 1);
        foreach (var key in new[] { "EnginePower", "Acceleration", "Speed", "Control" })
        {
            store.SetFloat(key + item, level);
        }

        // The same store comes back, so the call can be nested around Saved and inside Open.
        return store;
    }

    private static TestGame Open(SaveStore? store = null) => TestGame.Start("LevelSelection", store);

    /// <summary>
    /// Both signs must agree for a level to count as unlocked: the button reacts and its lock is
    /// hidden. A false result means that at least one of them says locked.
    /// </summary>
    private static bool Unlocked(TestGame game, string button) =>
        game.Get<Button>(button).Interactable && !game.Object(button + "Lock").ActiveSelf;

    /// <summary>
    /// Counts the active fills among Star1Fill to Star3Fill, so the result runs from 0 to 3 and
    /// says nothing about which stars are lit.
    /// </summary>
    private static int FilledStars(TestGame game, string button) =>
        Enumerable.Range(1, 3).Count(k => game.Object(button + "Star" + k + "Fill").ActiveSelf);

    /// <summary>
    /// One simulated second lets the list finish moving to its page. Asserting sooner could read
    /// the screen while it is still sliding.
    /// </summary>
    private static void Settle(TestGame game) => game.Step(1f);

    /// <summary>Swipes across the environment art quickly, by a share of the list's width (negative to the left).</summary>
    private static void Swipe(TestGame game, float share, string? from = null)
    {
        var list = game.Get<RectTransform>("EnvironmentScroll").ScreenRect;
        // Without a named object the swipe starts at the list's middle, 80 units in from its Y
        // edge, on the art instead of a level button.
        var start = from is null ? new Vector2(list.Center.X, list.Y + 80) : game.Get<RectTransform>(from).ScreenRect.Center;
        // The share is relative to the list's width: -0.2 on a list 1000 units wide moves the
        // pointer 200 units to the left.
        var end = start + new Vector2(list.Width * share, 0);
        // The pointer first rests at the start unpressed for a frame, so that the press begins
        // there and the jump to the start is not taken for part of the drag.
        game.Input.SetPointer(start, left: false);
        game.Frames(1);
        game.Input.SetPointer(start, left: true);
        game.Frames(1);
        // Passing through the midpoint spreads the movement over two frames with the button held,
        // which makes it a drag and not a press followed by a distant release.
        game.Input.SetPointer(Vector2.Lerp(start, end, 0.5f), left: true);
        game.Frames(1);
        game.Input.SetPointer(end, left: true);
        game.Frames(1);
        game.Input.SetPointer(end, left: false);
        game.Frames(1);
        Settle(game);
    }

    private static void TabTo(TestGame game, string name)
    {
        // The limit of 60 presses keeps the loop from running forever when the object can't take
        // focus; the assertion after it then fails with the name that was reached. If the object
        // already has focus, no key is pressed.
        for (var i = 0; i < 60 && game.Game.Ui.Focused?.Name != name; i++)
        {
            game.Press(Key.Tab);
        }

        Assert.Equal(name, game.Game.Ui.Focused?.Name);
    }

    /// <summary>
    /// Requirements are stored as fractions and shown as percentages without a sign, so 0.6 reads
    /// "60".
    /// </summary>
    private static string Expected(float requirement) => Format.Percent(requirement);

    [Fact]
    public void An_empty_store_gets_the_first_values_and_opens_on_desert_level_one()
    {
        var game = Open();

        // Merely opening the scene writes these two counts. The jungle and snow counts stay absent
        // until their environment is selected.
        Assert.Equal(1, game.Store.GetInt("Environments"));
        Assert.Equal(1, game.Store.GetInt("DessertLevels"));
        Assert.False(game.Store.HasKey("JungleLevels"));
        Assert.False(game.Store.HasKey("SnowLevels"));
        // Comparing the whole filtered list shows that exactly one such line was logged, not just
        // that one exists.
        Assert.Equal(["UnlockPreferance1"], game.Log.Lines.Where(l => l.StartsWith("UnlockPreferance", StringComparison.Ordinal)));
        Assert.True(Unlocked(game, "DesertLevel1"));
        Assert.True(game.Object("DesertLevel1New").ActiveSelf);
        for (var level = 2; level <= 10; level++)
        {
            Assert.False(Unlocked(game, "DesertLevel" + level));
            Assert.False(game.Object("DesertLevel" + level + "New").ActiveSelf);
        }

        Assert.Equal("1", game.Text("UnlockedCount"));
        Assert.Equal(1, game.Progress.Environment);
        Assert.Equal(1, game.Progress.Level);
        // Interactable follows the environment's lock, not the comparison with the train, so both
        // buttons react here even though the briefing offers one of them at a time.
        Assert.True(game.Get<Button>("StartButton").Interactable);
        Assert.True(game.Get<Button>("UpgradeButton").Interactable);
        Assert.False(game.Object("DesertLock").ActiveSelf);
        Assert.True(game.Object("JungleLock").ActiveSelf);
        Assert.True(game.Object("SnowLock").ActiveSelf);
        Assert.Equal(["LevelSelection"], game.Analytics.Screens);
    }

    /// <summary>
    /// The third row stores 11, one more than there are levels. All ten are then unlocked, no level
    /// number equals 11 so none is marked new, and the displayed count stops at 10.
    /// </summary>
    [Theory]
    [InlineData(5, 5, "5")]
    [InlineData(10, 10, "10")]
    [InlineData(11, 0, "10")]
    public void Stored_counts_are_kept_and_the_newest_level_is_marked(int desert, int newest, string count)
    {
        var game = Open(Saved(("Environments", 2), ("DessertLevels", desert)));

        // The limit of ten applies to what is shown and selected; the stored 11 must survive
        // opening the scene unchanged.
        Assert.Equal(desert, game.Store.GetInt("DessertLevels"));
        Assert.Equal(2, game.Store.GetInt("Environments"));
        for (var level = 1; level <= 10; level++)
        {
            // With 5 stored, levels 1 to 5 are open and 6 to 10 are locked, and only level 5
            // carries the new mark.
            Assert.Equal(level <= desert, Unlocked(game, "DesertLevel" + level));
            Assert.Equal(level == newest, game.Object("DesertLevel" + level + "New").ActiveSelf);
        }

        Assert.Equal(count, game.Text("UnlockedCount"));
        // The newest unlocked level is selected on opening, held to 10 when the stored count goes
        // beyond it.
        Assert.Equal(Math.Min(desert, 10), game.Progress.Level);
        Assert.Equal(count, game.Text("LevelNumber"));
        Assert.False(game.Object("JungleLock").ActiveSelf);
        Assert.True(game.Object("SnowLock").ActiveSelf);
    }

    [Fact]
    public void Stars_are_shared_by_level_number_and_shown_only_on_unlocked_levels()
    {
        // Star keys hold only a level number, so Stars3 serves level 3 of each environment. Stars5
        // is stored although the desert is unlocked only up to level 4, to show that a locked
        // level hides its stars.
        var game = Open(Saved(("Environments", 2), ("DessertLevels", 4), ("JungleLevels", 3), ("Stars3", 2), ("Stars5", 3)));

        Assert.Equal(2, FilledStars(game, "DesertLevel3"));
        Assert.Equal(0, FilledStars(game, "DesertLevel5"));
        // Level 1 is unlocked but has no Stars1 key, which counts as no stars.
        Assert.Equal(0, FilledStars(game, "DesertLevel1"));

        game.Click("NextEnvironment");
        Settle(game);
        Assert.Equal(2, FilledStars(game, "JungleLevel3"));

        game.Click("NextEnvironment");
        Settle(game);
        // Snow had no stored count, so showing it writes 1. Its level 3 is therefore locked and
        // the two stars stay hidden.
        Assert.Equal(0, FilledStars(game, "SnowLevel3"));
        Assert.Equal(1, game.Store.GetInt("SnowLevels"));
    }

    [Fact]
    public void A_locked_environment_shows_its_first_level_but_cannot_be_started()
    {
        // The train that jungle level 1 asks for is owned with full statistics. The briefing
        // therefore offers the start button, and only the environment's lock can be what disables
        // it.
        var game = Open(Garaged(new SaveStore(), Content.Train(Content.Level(2, 1)!.Conditions.TrainNumber)!.Item));

        game.Click("NextEnvironment");
        Settle(game);

        Assert.Equal(2, game.Progress.Environment);
        // Selecting a locked environment still writes its first level count, so level 1 looks open
        // while the start stays disabled.
        Assert.Equal(1, game.Store.GetInt("JungleLevels"));
        Assert.True(Unlocked(game, "JungleLevel1"));
        Assert.Equal("Jungle", game.Text("MapName"));
        Assert.True(game.IsShown("StartButton"));
        Assert.False(game.Get<Button>("StartButton").Interactable);
        Assert.False(game.Get<Button>("UpgradeButton").Interactable);
        Assert.True(game.IsShown("LockedNote"));
        Assert.Contains("Desert", game.Text("LockedText"));

        // A click on the disabled button must do nothing, and the two frames give a wrongly
        // started scene load time to show.
        game.Click("StartButton");
        game.Frames(2);
        Assert.Equal("LevelSelection", game.SceneName);

        game.Click("PrevEnvironment");
        Settle(game);
        Assert.True(game.Get<Button>("StartButton").Interactable);
        Assert.False(game.IsShown("LockedNote"));
    }

    [Fact]
    public void Choosing_a_level_fills_the_briefing_from_the_level_and_its_train()
    {
        // All ten levels are unlocked, so the screen opens with level 10 chosen, and the click on
        // level 3 has to change the briefing.
        var game = Open(Saved(("DessertLevels", 10)));
        var level = Content.Level(1, 3)!;
        var train = Content.Train(level.Conditions.TrainNumber)!;

        game.Click("DesertLevel3");

        Assert.Equal(3, game.Progress.Level);
        Assert.Equal(1, game.Progress.Environment);
        Assert.Equal("Desert", game.Text("MapName"));
        Assert.Equal("3", game.Text("LevelNumber"));
        Assert.Equal(level.Reward.Coins, game.Text("RewardCoins"));
        Assert.Equal(level.Reward.Diamonds, game.Text("RewardDiamonds"));
        Assert.Equal(Expected(level.Conditions.Power), game.Text("NeedPower"));
        Assert.Equal(Expected(level.Conditions.Accelaration), game.Text("NeedAcceleration"));
        Assert.Equal(Expected(level.Conditions.Speed), game.Text("NeedSpeed"));
        Assert.Equal(Expected(level.Conditions.Control), game.Text("NeedControl"));
        Assert.Equal(train.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Text("TrainNumber"));
        // The picture is identified by its sprite name, which matches the train's store item.
        Assert.Equal(train.Item, game.Get<Image>("TrainPicture").Sprite!.Name);
        Assert.Equal(train.Name, game.Text("TrainName"));
        Assert.Equal(train.Number, game.Progress.Train);
        Assert.Equal(train.Item, game.Progress.ItemKey);
        Assert.True(game.Object("DesertLevel3Chosen").ActiveSelf);
        // Level 10 was chosen on opening, so this checks that the mark moved instead of a second
        // one appearing.
        Assert.False(game.Object("DesertLevel10Chosen").ActiveSelf);
        // A train never bought or upgraded falls short of the level: the briefing offers the upgrade, not the start.
        Assert.False(game.IsShown("StartButton"));
        Assert.True(game.IsShown("UpgradeButton"));
    }

    /// <summary>
    /// The numbers are power, acceleration, speed and control, set against requirements of 0.4,
    /// 0.6, 0.5 and 0.3. The first row meets each one exactly, which is enough to start; the second
    /// misses acceleration, 0.5 against 0.6. The last row shows that the start depends on the
    /// statistics alone, since that train isn't owned.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 0.6f, 0.5f, 0.3f, "", true)]
    [InlineData(true, 0.4f, 0.5f, 0.5f, 0.3f, "Acceleration", false)]
    [InlineData(true, 0.9f, 0.5f, 0.2f, 1f, "Acceleration Speed", false)]
    [InlineData(true, -1f, -1f, -1f, -1f, "Power Acceleration Speed Control", false)]
    [InlineData(false, 0.5f, 0.7f, 0.6f, 0.4f, "", true)]
    public void The_comparison_signs_each_statistic_and_offers_start_or_upgrade(bool owned, float power, float acceleration, float speed, float control, string warnings, bool start)
    {
        var store = new SaveStore();
        if (owned)
        {
            store.SetInt("Item (2)", 1);
        }

        foreach (var (key, value) in new[] { ("EnginePower", power), ("Acceleration", acceleration), ("Speed", speed), ("Control", control) })
        {
            // A negative value stands for a statistic the garage never wrote; the second train, as the first is given at start.
            if (value >= 0f)
            {
                store.SetFloat(key + "Item (2)", value);
            }
        }

        var game = Open(store);
        // Entry 0 is level 1. It is replaced once the scene has registered its requirements, and
        // the click that follows rebuilds the briefing from the new values.
        game.Registered<LevelRequirements>()!.LevelConditionsDessert[0] = new MenuConditions(Power: 0.4f, Control: 0.3f, Accelaration: 0.6f, Speed: 0.5f, TrainNumber: 2);

        game.Click("DesertLevel1");

        var warned = warnings.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in StatisticNames)
        {
            // Each statistic must show exactly one of its two signs, so both are checked against
            // the same list.
            Assert.Equal(warned.Contains(name), game.IsShown(name + "Warning"));
            Assert.Equal(!warned.Contains(name), game.IsShown(name + "Ok"));
        }

        Assert.Equal(!owned, game.IsShown("TrainNotOwned"));
        Assert.Equal(owned, game.IsShown("TrainOwned"));
        Assert.Equal(start, game.IsShown("StartButton"));
        Assert.Equal(!start, game.IsShown("UpgradeButton"));
        // A statistic missing from the store reads as zero, so the row with -1 expects 0, while
        // 0.5 is shown as 50.
        Assert.Equal(Format.General(MathF.Max(acceleration, 0f) * 100f), game.Text("OwnAcceleration"));
        Assert.Equal("60", game.Text("NeedAcceleration"));
    }

    /// <summary>
    /// The numbers 0 and 4 lie just outside the three environments, one on each side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void An_environment_number_out_of_range_shows_the_desert(int environment)
    {
        var game = Open(Saved(("DessertLevels", 6)));
        var level = Content.Level(1, 2)!;

        // The arrows stop at the ends and can't produce such a number, so it is set directly and
        // the manager's methods are called in the order environment, then level.
        game.Progress.Environment = environment;
        game.Registered<LevelSelectionManager>()!.SelectEnvironment();
        game.Registered<LevelSelectionManager>()!.SelectLevel(2);

        Assert.Equal("Desert", game.Text("MapName"));
        Assert.Equal(level.Reward.Coins, game.Text("RewardCoins"));
        Assert.Equal(Expected(level.Conditions.Power), game.Text("NeedPower"));
        Assert.Equal(level.Conditions.TrainNumber, game.Progress.Train);
        // The fallback uses the desert's stored count of 6 and, as the next check shows, writes no
        // count for the other environments.
        Assert.Equal(6, game.Registered<LevelSelectionManager>()!.LevelsUnlocked);
        Assert.False(game.Store.HasKey("JungleLevels") || game.Store.HasKey("SnowLevels"));
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    public void Start_plays_the_chosen_level_with_its_train(int environment, int level)
    {
        var required = Content.Train(Content.Level(environment, level)!.Conditions.TrainNumber)!;
        // The required train gets full statistics so that the start button is shown, and the
        // counts unlock both rows' levels.
        var game = Open(Garaged(Saved(("Environments", 2), ("DessertLevels", 5), ("JungleLevels", 3)), required.Item));
        if (environment == 2)
        {
            game.Click("NextEnvironment");
            Settle(game);
        }

        game.Click((environment == 1 ? "Desert" : "Jungle") + "Level" + level);
        game.Click("StartButton");
        // The new scene isn't current straight after the click; two frames let the load finish.
        game.Frames(2);

        Assert.Equal("GamePlay", game.SceneName);
        Assert.Equal(environment, game.Progress.Environment);
        Assert.Equal(level, game.Progress.Level);
        Assert.Equal(required.Number, game.Progress.Train);
    }

    [Theory]
    [InlineData("UpgradeButton", "TrainSelection")]
    [InlineData("Garage", "TrainSelection")]
    [InlineData("Back", "MainMenu")]
    public void Upgrade_and_garage_open_the_garage_and_back_goes_home(string button, string scene)
    {
        var game = Open();
        if (button == "UpgradeButton")
        {
            // The given first train meets level 1; ask more of it so the briefing offers the upgrade.
            game.Registered<LevelRequirements>()!.LevelConditionsDessert[0] = new MenuConditions(Power: 0.9f, Control: 0.3f, Accelaration: 0.3f, Speed: 0.3f, TrainNumber: 1);
            // Choosing the level again makes the briefing compare with the replaced requirement.
            // Until then the upgrade button isn't the one on offer.
            game.Click("DesertLevel1");
        }

        game.Click(button);
        game.Frames(2);

        Assert.Equal(scene, game.SceneName);
    }

    [Fact]
    public void Escape_goes_back_to_the_main_menu()
    {
        var game = Open();

        game.Press(Key.Escape);
        game.Frames(2);

        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void Every_visit_starts_on_the_desert_and_the_older_scene_name_opens_the_same_screen()
    {
        var earlier = TestGame.Start("MainMenu");
        // A leftover environment from an earlier visit must not survive, so 3 is set before the
        // scene is loaded and 1 is expected after it.
        earlier.Progress.Environment = 3;
        earlier.Game.Scenes.LoadScene("EnvironmentSelection");
        earlier.Frames(3);
        Assert.Equal(1, earlier.Progress.Environment);
        var game = TestGame.Start("EnvironmentSelection");

        // The registered manager must be the very instance on the scene's object, which would fail
        // if a second one had taken its place.
        Assert.Same(game.Registered<LevelSelectionManager>(), game.Get<LevelSelectionManager>("LevelSelectionManager"));
        Assert.Equal(1, game.Progress.Environment);
        Assert.Equal("Desert", game.Text("MapName"));
        // Pages count from 0 while environments count from 1, so the desert is page 0 and
        // environment 1.
        Assert.Equal(0, game.Get<ScrollSnap>("EnvironmentScroll").CurrentPage);
        Assert.Equal(["LevelSelection"], game.Analytics.Screens);
        Assert.False(game.IsShown("TutorialBanner"));
    }

    [Fact]
    public void Swiping_the_cards_pages_through_the_environments_and_shows_each_one()
    {
        var game = Open(Saved(("Environments", 2), ("DessertLevels", 4), ("JungleLevels", 2)));
        var snap = game.Get<ScrollSnap>("EnvironmentScroll");

        // The next page is laid out from the stored count before it is reached, so the swipe shows it as it is.
        Assert.True(Unlocked(game, "JungleLevel2") && !Unlocked(game, "JungleLevel3"));
        Assert.True(game.Object("JungleLevel2New").ActiveSelf);
        Swipe(game, -0.2f);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(2, game.Progress.Environment);
        // Changing the environment also selects its newest unlocked level: 2 in the jungle, and 4
        // when the swipes return to the desert.
        Assert.Equal(2, game.Progress.Level);
        Assert.Equal("Jungle", game.Text("MapName"));
        Assert.Equal("2", game.Text("UnlockedCount"));
        // The dot of the current page is fully opaque and the others are fainter, so the alpha
        // alone tells which page is marked.
        Assert.Equal(1f, game.Get<Image>("Page2").Color.A);
        Assert.True(game.Get<Image>("Page1").Color.A < 1f);
        Assert.True(game.IsShown("JungleLevel2") && !game.IsShown("DesertLevel2"));

        Swipe(game, -0.2f);
        Assert.Equal("Snow", game.Text("MapName"));
        // Snow is the last page, so a further swipe to the left leaves the list on page 2.
        Swipe(game, -0.2f);
        Assert.Equal(2, snap.CurrentPage);

        Swipe(game, 0.2f);
        Swipe(game, 0.2f);
        Assert.Equal(1, game.Progress.Environment);
        Assert.Equal(4, game.Progress.Level);
        Assert.Equal("Desert", game.Text("MapName"));
    }

    [Fact]
    public void A_swipe_that_starts_on_a_level_button_pages_without_choosing_that_level()
    {
        var game = Open(Saved(("Environments", 2), ("DessertLevels", 5), ("JungleLevels", 1)));
        // The sound count is taken before the swipe. If it is unchanged afterwards, the level
        // button under the pointer didn't play a click.
        var clicks = game.Registered<SoundManager>()!.AudioSourceSounds!.PlayCount;

        Swipe(game, -0.25f, from: "DesertLevel3");

        Assert.Equal(2, game.Progress.Environment);
        Assert.Equal(1, game.Progress.Level);
        Assert.Equal("1", game.Text("LevelNumber"));
        Assert.False(game.Object("DesertLevel3Chosen").ActiveSelf);
        // The desert page keeps the mark on level 5, chosen on opening, although the swipe began
        // on level 3.
        Assert.True(game.Object("DesertLevel5Chosen").ActiveSelf);
        Assert.Equal(clicks, game.Registered<SoundManager>()!.AudioSourceSounds!.PlayCount);
    }

    [Fact]
    public void The_arrows_page_one_environment_at_a_time_and_stop_at_either_end()
    {
        var game = Open(Saved(("Environments", 3)));
        var seen = new List<string>();
        // The first click tries to go before the desert and the fourth to go past snow. Both must
        // leave the environment as it was, which is why Desert1 comes first and Snow3 appears
        // twice.
        foreach (var arrow in new[] { "PrevEnvironment", "NextEnvironment", "NextEnvironment", "NextEnvironment", "PrevEnvironment" })
        {
            game.Click(arrow);
            Settle(game);
            seen.Add(game.Text("MapName") + game.Progress.Environment);
        }

        Assert.Equal(["Desert1", "Jungle2", "Snow3", "Snow3", "Jungle2"], seen);
        Assert.Equal(1, game.Get<ScrollSnap>("EnvironmentScroll").CurrentPage);
    }

    [Fact]
    public void Keys_and_the_gamepad_page_the_environments()
    {
        var game = Open(Saved(("Environments", 3)));

        // The list needs focus before the arrow keys page it; on a level button the same keys move
        // between levels.
        TabTo(game, "EnvironmentScroll");
        game.Press(Key.Right);
        Assert.Equal("Jungle", game.Text("MapName"));
        game.Press(Key.Right);
        Assert.Equal("Snow", game.Text("MapName"));
        game.Press(Key.Left);
        Assert.Equal("Jungle", game.Text("MapName"));

        game.Press(Key.PageUp);
        Assert.Equal("Desert", game.Text("MapName"));
        // The shoulder button is held for two frames but pages once: from the desert it must reach
        // the jungle and not snow.
        game.Input.SetButton(GamepadButton.RightShoulder, true);
        game.Frames(2);
        game.Input.SetButton(GamepadButton.RightShoulder, false);
        game.Frames(1);
        Assert.Equal("Jungle", game.Text("MapName"));
        Assert.Equal(2, game.Progress.Environment);
    }

    [Fact]
    public void The_keyboard_alone_chooses_a_level_and_starts_it()
    {
        // Full statistics on the first train make the briefing offer the start, without which
        // TabTo could never reach StartButton.
        var game = Open(Garaged(Saved(("DessertLevels", 3)), "Item (1)"));

        TabTo(game, "DesertLevel1");
        game.Press(Key.Right);
        Assert.Equal("DesertLevel2", game.Game.Ui.Focused?.Name);
        game.Press(Key.Enter);
        // Level 3 was selected on opening, so a 2 here must come from the keys.
        Assert.Equal(2, game.Progress.Level);
        Assert.Equal("2", game.Text("LevelNumber"));

        TabTo(game, "StartButton");
        game.Press(Key.Enter);
        game.Frames(2);

        Assert.Equal("GamePlay", game.SceneName);
        Assert.Equal(2, game.Progress.Level);
    }

    [Fact]
    public void From_an_empty_save_a_player_plays_desert_level_one_and_comes_back_to_it_starred()
    {
        var game = TestGame.Start("MainMenu");
        game.Click("Play");
        game.Frames(2);
        Assert.Equal("LevelSelection", game.SceneName);
        Assert.Equal("1", game.Text("LevelNumber"));

        // The garage writes the first train's ownership and statistics on its first showing.
        Garaged(game.Store, "Item (1)", 0.3f);
        // The scene was already open when the statistics were written, so the level is chosen
        // again to make the briefing read them.
        game.Click("DesertLevel1");
        game.Click("StartButton");
        game.Frames(2);
        Assert.Equal("GamePlay", game.SceneName);

        game.Step(2f);
        // The level is completed by a direct call, after two seconds of play, so the test doesn't
        // depend on driving the train to the end.
        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Click("Next");
        game.Frames(2);

        Assert.Equal("LevelSelection", game.SceneName);
        Assert.True(game.Store.GetInt("Stars1") >= 1);
        // The number of stars depends on the play, so the screen is compared with the stored value
        // instead of a fixed count.
        Assert.Equal(game.Store.GetInt("Stars1"), FilledStars(game, "DesertLevel1"));
        Assert.True(Unlocked(game, "DesertLevel2"));
        Assert.True(game.Object("DesertLevel2New").ActiveSelf);
        Assert.False(game.Object("DesertLevel1New").ActiveSelf);
        Assert.Equal("2", game.Text("UnlockedCount"));
        // Completing level 1 unlocks level 2, which takes over the new mark and is selected on
        // return.
        Assert.Equal(2, game.Progress.Level);
    }
}
