/*
 * Drives the classic mode through a headless game: launch defaults, menu and level list,
 * countdown, petrol, coins, level completion, pause, and its separation from the main flow. A test
 * usually seeds a SaveStore, reaches a screen through Menu or Drive, acts by clicks or direct
 * screen calls, and lets frames or game seconds pass before reading panels, texts, clock scale and
 * stored keys. The store is the state that outlives scene loads, while a PlayUI lives for one
 * load, so tests look it up again after Next or a restart.
 */
using Railhaul.Classic;
using Railhaul.Driving;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Classic;

public class ClassicFlowTests
{
    /// <summary>
    /// The save keys that belong to the classic flow. The separation test filters them out of the
    /// store and expects what remains to be unchanged, so a new classic key has to be added here or
    /// that test will report it as a change to the main flow.
    /// </summary>
    private static readonly string[] ClassicKeys =
    [
        "Sound", "Env", "EnvType", "Petrol", "TotalCoins", "LevelUnlocked", "QualitySetting", "LevelCoins",
        "Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8", "Level9", "Level10",
    ];

    private static TestGame Menu(SaveStore? store = null)
    {
        var game = TestGame.Start("Live Sceen", store);
        game.Frames(1);
        return game;
    }

    // The classic driving scene of a level, reached from the menu's level list as a player would.
    private static (TestGame Game, PlayUI Screen) Drive(int level, SaveStore? store = null, int unlocked = 10)
    {
        // LevelUnlocked is overwritten even in a store the caller passed in, so a test that needs
        // another count must give it through the unlocked argument. The default of 10 opens the
        // whole list.
        store ??= new SaveStore();
        store.SetInt("LevelUnlocked", unlocked);
        var game = Menu(store);
        // The handler is called directly instead of clicking a level button, which lets tests ask
        // for levels that have no button, such as 0, -2 or 11.
        game.Get<MainUI>("MainUI").OnLevelSelected(level);
        game.Frames(3);
        Assert.Equal("PlayUI", game.SceneName);
        // This screen belongs to the scene just loaded. Once a test restarts or goes on to the
        // next level, it must fetch the new one with Registered.
        return (game, game.Registered<PlayUI>()!);
    }

    private static bool Interactable(TestGame game, int level) => game.Get<Button>("LevelButton" + level).Interactable;

    /// <summary>
    /// Starts from an empty store, so the values checked here were written by the launch itself:
    /// 100 coins, one open level, a full tank and ten cleared level flags.
    /// </summary>
    [Fact]
    public void First_launch_writes_the_classic_defaults_and_opens_only_the_first_level()
    {
        var game = Menu();
        var store = game.Store;

        Assert.Equal(100, store.GetInt("TotalCoins"));
        Assert.Equal(1, store.GetInt("LevelUnlocked"));
        Assert.Equal(1f, store.GetFloat("Petrol"));
        Assert.Equal("Day", store.GetString("Env"));
        Assert.Equal("Day", store.GetString("EnvType"));
        Assert.Equal(0, store.GetInt("QualitySetting"));
        // The type is checked as well as the zero because the sound toggle later stores the text
        // On or Off under this same key. Before the first toggle it holds a float.
        Assert.Equal(SaveValueType.Float, store.TypeOf("Sound"));
        Assert.Equal(0f, store.GetFloat("Sound"));
        for (var n = 1; n <= 10; n++)
        {
            Assert.Equal(SaveValueType.Int, store.TypeOf("Level" + n));
            Assert.Equal(0, store.GetInt("Level" + n));
        }

        // LevelCoins has no default; it is written when a level is completed.
        Assert.False(store.HasKey("LevelCoins"));
        Assert.Equal("100", game.Text("TotalCoin"));
        Assert.True(Interactable(game, 1));
        Assert.All(Enumerable.Range(2, 9), n => Assert.False(Interactable(game, n)));
    }

    /// <summary>
    /// The stored values differ from the first-launch defaults (100 coins, petrol 1, Day, flag 0),
    /// so a launch that wrote its defaults again would fail here.
    /// </summary>
    [Fact]
    public void A_second_launch_keeps_what_is_stored()
    {
        var store = new SaveStore();
        store.SetInt("TotalCoins", 40);
        store.SetFloat("Petrol", 0.3f);
        store.SetString("Env", "Night");
        store.SetInt("Level2", 1);
        var game = Menu(store);

        Assert.Equal(40, game.Store.GetInt("TotalCoins"));
        Assert.Equal(0.3f, game.Store.GetFloat("Petrol"));
        Assert.Equal("Night", game.Store.GetString("Env"));
        Assert.Equal(1, game.Store.GetInt("Level2"));
        Assert.Equal("40", game.Text("TotalCoin"));
    }

    /// <summary>
    /// A count of 11 is a real state, because completing level 10 stores it; it must open the ten
    /// buttons and not look for an eleventh. Zero leaves even the first level locked.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    public void The_unlocked_count_opens_that_many_level_buttons(int unlocked, int open)
    {
        var store = new SaveStore();
        store.SetInt("LevelUnlocked", unlocked);
        var game = Menu(store);
        game.Click("ClassicPlay");
        game.Frames(1);

        for (var n = 1; n <= 10; n++)
        {
            // Button and lock picture are opposites: with 3 unlocked, levels 1 to 3 can be pressed
            // and Lock4 to Lock10 are shown.
            Assert.Equal(n <= open, Interactable(game, n));
            Assert.Equal(n > open, game.IsShown("Lock" + n));
        }
    }

    /// <summary>
    /// After a first launch the key holds the float 0, which counts as not being on, so the first
    /// toggle gives On. The button in the menu flips the same stored setting, turning the last Off
    /// back to On.
    /// </summary>
    [Fact]
    public void The_sound_setting_turns_on_first_then_off()
    {
        var game = Menu();
        var manager = game.Registered<GameManager>()!;

        Assert.Equal("On", manager.Sound());
        Assert.Equal("On", game.Store.GetString("Sound"));
        Assert.Equal("Off", manager.Sound());
        Assert.Equal("Off", game.Store.GetString("Sound"));
        game.Click("SoundToggle");
        Assert.Equal("On", game.Store.GetString("Sound"));
    }

    /// <summary>
    /// Going to a level and back loads the menu scene a second time. The manager registered at the
    /// first visit must still be the registered one, and still exist, after that.
    /// </summary>
    [Fact]
    public void The_manager_outlives_scene_loads_and_a_later_one_removes_itself()
    {
        var game = Menu();
        var first = game.Registered<GameManager>()!;
        game.Get<MainUI>("MainUI").OnLevelSelected(2);
        game.Frames(3);
        Assert.Equal("PlayUI", game.SceneName);
        game.Click("ClassicPause");
        game.Click("ClassicPausePanelHome");
        game.Frames(3);

        Assert.Equal("Live Sceen", game.SceneName);
        Assert.Same(first, game.Registered<GameManager>());
        Assert.True(first.Exists);
    }

    /// <summary>
    /// The main menu registers no manager, so Ensure has to create one. The two frames let its
    /// start run: it must not take itself for a duplicate and must still write the defaults, seen
    /// here as the 100 coins.
    /// </summary>
    [Fact]
    public void A_manager_made_on_demand_survives_its_own_start()
    {
        var game = TestGame.Start("MainMenu");
        game.Frames(1);
        Assert.Null(game.Registered<GameManager>());

        var made = GameManager.Ensure(game.Game);
        game.Frames(2);

        Assert.Same(made, game.Registered<GameManager>());
        Assert.True(made.Exists);
        Assert.Equal(100, game.Store.GetInt("TotalCoins"));
    }

    [Fact]
    public void The_classic_menu_refreshes_from_the_store_and_quits_after_its_short_wait()
    {
        var store = new SaveStore();
        store.SetInt(ClassicSaveKeys.TotalCoinsKey, 40);
        var game = TestGame.Start("Live Sceen", store);
        Assert.Equal("40", game.Text("TotalCoin"));

        // The store is changed behind the menu's back, so the new total can reach the text only by
        // way of the refresh.
        store.SetInt(ClassicSaveKeys.TotalCoinsKey, 75);
        game.Click("ClassicRefresh");
        game.Frames(3);
        Assert.Equal("Live Sceen", game.SceneName);
        Assert.Equal("75", game.Text("TotalCoin"));

        game.Click("ClassicQuit");
        // The quit comes somewhere between 1 and 2.2 game seconds after the click: not yet after
        // the first step, but done after the second.
        game.Step(1f);
        Assert.False(game.App.QuitRequested);
        game.Step(1.2f);
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void The_main_menu_leads_to_the_classic_menu_and_a_chosen_level_to_its_driving_scene()
    {
        var game = TestGame.Start("MainMenu");
        // A marker value that differs from both levels clicked below, so an ignored click can be
        // told from one that stored its level.
        game.Session.ClassicLevel = 7;
        game.Frames(1);
        game.Click("Classic");
        game.Frames(3);
        Assert.Equal("Live Sceen", game.SceneName);

        game.Click("ClassicPlay");
        Assert.False(game.IsShown("MainPanel"));
        Assert.True(game.IsShown("LevelSelectionPanel"));
        // With a fresh store only level 1 is open, so this click on a locked level must change
        // neither the session's level nor the scene.
        game.Click("LevelButton2");
        Assert.Equal(7, game.Session.ClassicLevel);
        Assert.Equal("Live Sceen", game.SceneName);
        game.Click("LevelsBack");
        Assert.True(game.IsShown("MainPanel"));
        game.Click("ClassicPlay");
        game.Click("LevelButton1");
        game.Frames(3);

        Assert.Equal("PlayUI", game.SceneName);
        Assert.Equal(1, game.Session.ClassicLevel);
        Assert.Equal("80", game.Text("TimerText"));
        Assert.Equal("100", game.Text("TotalCoins"));
        Assert.Equal(1f, game.Registered<PlayUI>()!.PetrolFillImage!.FillAmount);
    }

    /// <summary>
    /// Level_num counts from zero, so level 4 gives 3 and switches on the root named ClassicLevel 4
    /// while the other nine stay off. Its 120 seconds read 117 after three game seconds, both in
    /// the value and in the text.
    /// </summary>
    [Theory]
    [InlineData(1, 80)]
    [InlineData(4, 120)]
    [InlineData(7, 170)]
    [InlineData(10, 150)]
    public void A_level_switches_on_its_own_root_and_counts_down_from_its_time(int level, int seconds)
    {
        var (game, screen) = Drive(level);

        Assert.Equal(seconds, screen.Timervalue);
        var controller = game.Get<Level_Controller>("ClassicLevels");
        Assert.Equal(level - 1, controller.Level_num);
        for (var n = 1; n <= 10; n++)
        {
            Assert.Equal(n == level, game.Object("ClassicLevel " + n).ActiveSelf);
        }

        game.Step(3f);
        Assert.Equal(seconds - 3, screen.Timervalue);
        Assert.Equal((seconds - 3).ToString(), game.Text("TimerText"));
        Assert.False(game.IsShown("ClassicGameOverPanel"));
    }

    /// <summary>
    /// The level number is passed on without clamping: 0, -2 and 11 give a Level_num of -1, -3 and
    /// 10. None of these has a root or a time, so the countdown starts at zero and the game is over
    /// within the first frames, with the clock slowed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(11)]
    public void A_level_out_of_range_starts_at_zero_and_is_over_at_once(int level)
    {
        var (game, screen) = Drive(level);
        game.Frames(2);

        Assert.Equal(0, screen.Timervalue);
        Assert.True(game.IsShown("ClassicGameOverPanel"));
        Assert.Equal(PlayUI.SlowTimeScale, game.Game.Clock.TimeScale);
        Assert.Equal(level - 1, game.Get<Level_Controller>("ClassicLevels").Level_num);
        Assert.All(Enumerable.Range(1, 10), n => Assert.False(game.Object("ClassicLevel " + n).ActiveSelf));
    }

    /// <summary>
    /// The two steps stand on either side of the 80 second limit: 79.5 leaves one second on the
    /// timer, and 0.6 more makes 80.1 and ends the run.
    /// </summary>
    [Fact]
    public void The_first_level_is_over_eighty_game_seconds_after_the_start()
    {
        var (game, screen) = Drive(1);
        game.Step(79.5f);
        Assert.False(game.IsShown("ClassicGameOverPanel"));
        Assert.Equal(1, screen.Timervalue);

        game.Step(0.6f);
        Assert.True(game.IsShown("ClassicGameOverPanel"));
        Assert.Equal(PlayUI.SlowTimeScale, game.Game.Clock.TimeScale);
    }

    [Fact]
    public void A_full_tank_runs_dry_after_nine_steps_in_single_precision()
    {
        var (game, screen) = Drive(5);
        // Gives the countdown far more time than the tank needs, so the run cannot end by time
        // first.
        screen.Timervalue = 10_000;
        var gauge = screen.PetrolFillImage!;

        game.Step(25.1f);
        Assert.Equal(0.9f, game.Store.GetFloat("Petrol"));
        Assert.Equal(0.9f, gauge.FillAmount);
        // A tenth of the tank goes every 25 game seconds. This brings the run to about 224.9
        // seconds, just short of the ninth step at 225.
        game.Step(199.8f);
        Assert.False(game.IsShown("ClassicRefillPanel"));

        game.Step(0.3f);
        // Taking 0.1f from 1f nine times in single precision leaves slightly less than 0.1, and at
        // that level the tank counts as dry. The gauge then reads 0 although the stored petrol
        // does not, so the exact float matters and the sum must not be moved to another precision.
        Assert.Equal(0.09999993f, game.Store.GetFloat("Petrol"));
        Assert.Equal(0f, gauge.FillAmount);
        Assert.True(game.IsShown("ClassicRefillPanel"));
        Assert.Equal(PlayUI.DryTimeScale, game.Game.Clock.TimeScale);
    }

    /// <summary>
    /// The tank starts at 0.05, which is already dry, so the refill panel is up without driving.
    /// With 25 coins the refill leaves 0 coins, a full tank and a normal clock; with 24 nothing is
    /// taken and the not-enough panel joins the refill panel, which stays open.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void A_refill_costs_twenty_five_coins(int coins, bool paid)
    {
        var store = new SaveStore();
        store.SetInt("TotalCoins", coins);
        store.SetFloat("Petrol", 0.05f);
        var (game, _) = Drive(2, store);
        game.Frames(1);
        Assert.True(game.IsShown("ClassicRefillPanel"));

        game.Click("ClassicRefill");

        Assert.Equal(paid ? 0 : coins, game.Store.GetInt("TotalCoins"));
        Assert.Equal(paid ? 1f : 0.05f, game.Store.GetFloat("Petrol"));
        Assert.Equal(!paid, game.IsShown("ClassicNotEnoughCoin"));
        Assert.Equal(!paid, game.IsShown("ClassicRefillPanel"));
        Assert.Equal(paid ? 1f : PlayUI.DryTimeScale, game.Game.Clock.TimeScale);
        Assert.Equal(paid ? 1f : 0f, game.Registered<PlayUI>()!.PetrolFillImage!.FillAmount);
        Assert.Equal((paid ? 0 : coins).ToString(), game.Text("TotalCoins"));

        // A paid tank drains again from full.
        if (paid)
        {
            game.Step(25.1f);
            Assert.Equal(0.9f, game.Store.GetFloat("Petrol"));
        }
    }

    /// <summary>
    /// Closing the not-enough panel uncovers the refill panel again. The video button swaps that
    /// one for the rewarded panel, whose continue button leaves the tank full, the clock at normal
    /// speed and the 3 coins untouched.
    /// </summary>
    [Fact]
    public void The_rewarded_panel_fills_the_tank_for_free_and_the_not_enough_panel_leads_back()
    {
        var store = new SaveStore();
        store.SetInt("TotalCoins", 3);
        store.SetFloat("Petrol", 0f);
        var (game, _) = Drive(2, store);
        game.Frames(1);

        game.Click("ClassicRefill");
        game.Click("ClassicNotEnoughOk");
        Assert.False(game.IsShown("ClassicNotEnoughCoin"));
        Assert.True(game.IsShown("ClassicRefillPanel"));

        game.Click("ClassicRefillVideo");
        Assert.False(game.IsShown("ClassicRefillPanel"));
        Assert.True(game.IsShown("ClassicRewardedPanel"));
        game.Click("ClassicGotCoinContinue");

        Assert.False(game.IsShown("ClassicRewardedPanel"));
        Assert.Equal(1f, game.Store.GetFloat("Petrol"));
        Assert.Equal(3, game.Store.GetInt("TotalCoins"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    /// <summary>
    /// The rate per level is 10 with up to 10 seconds left, 15 with up to 15, and 20 above that. It
    /// is multiplied by the level number: level 3 with 16 seconds left pays 3 x 20 = 60, for a
    /// total of 160. LevelCoins keeps the rate, not the product.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 15)]
    [InlineData(15, 15)]
    [InlineData(16, 20)]
    [InlineData(40, 20)]
    public void The_tally_pays_by_the_seconds_left(int secondsLeft, int perLevel)
    {
        var (game, screen) = Drive(3);
        screen.Timervalue = secondsLeft;
        screen.OnGameComplete();
        game.Frames(1);

        Assert.Equal($"3 X {perLevel} = {3 * perLevel}", game.Text("ClassicLevelCoins"));
        Assert.Equal(perLevel, game.Store.GetInt("LevelCoins"));
        Assert.Equal(100 + (3 * perLevel), game.Store.GetInt("TotalCoins"));
        Assert.True(game.IsShown("ClassicCompletePanel"));

        // The countdown has stopped.
        game.Step(3f);
        Assert.Equal(secondsLeft, screen.Timervalue);
    }

    /// <summary>
    /// Completing level 3 with 3 unlocked opens the fourth, while replaying level 2 leaves the
    /// count at 3. The count is not capped at the ten levels, so finishing the tenth stores 11.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4)]
    [InlineData(2, 3, 3)]
    [InlineData(10, 10, 11)]
    public void Completing_unlocks_only_from_the_highest_unlocked_level(int level, int unlocked, int after)
    {
        var (game, screen) = Drive(level, unlocked: unlocked);
        screen.OnGameComplete();

        Assert.Equal(after, game.Store.GetInt("LevelUnlocked"));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void Only_the_tenth_level_hides_next(int level, bool next)
    {
        var (game, screen) = Drive(level);
        screen.OnGameComplete();
        game.Frames(1);

        Assert.Equal(next, game.IsShown("ClassicNext"));
    }

    [Fact]
    public void Next_plays_the_following_level_and_home_leads_to_the_classic_menu()
    {
        var (game, _) = Drive(4);
        game.Registered<PlayUI>()!.OnGameComplete();
        game.Frames(1);
        game.Click("ClassicNext");
        game.Frames(3);

        Assert.Equal("PlayUI", game.SceneName);
        Assert.Equal(5, game.Session.ClassicLevel);
        // The new scene has its own PlayUI, and the time of level 5 shows that the chosen level
        // reached it.
        Assert.Equal(140, game.Registered<PlayUI>()!.Timervalue);
        Assert.True(game.Object("ClassicLevel 5").ActiveSelf);

        game.Click("ClassicPause");
        game.Click("ClassicPausePanelHome");
        game.Frames(3);
        Assert.Equal("Live Sceen", game.SceneName);
        // Level 4 was completed with more than 15 seconds left, so it paid 4 x 20 = 80 on top of
        // the first 100. Leaving level 5 unfinished adds nothing.
        Assert.Equal("180", game.Text("TotalCoin"));
    }

    [Fact]
    public void Pause_slows_the_clock_and_resume_and_restart_set_it_going()
    {
        var (game, screen) = Drive(6);
        game.Click("ClassicPause");
        Assert.True(game.IsShown("ClassicPausePanel"));
        Assert.Equal(PlayUI.SlowTimeScale, game.Game.Clock.TimeScale);
        // At the slowed scale these five seconds do not amount to one tick of the countdown, so
        // the timer still shows the full 150.
        game.Step(5f);
        Assert.Equal(150, screen.Timervalue);

        game.Click("ClassicResume");
        Assert.False(game.IsShown("ClassicPausePanel"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);

        screen.OverSpeed();
        Assert.True(game.IsShown("ClassicOverSpeedPanel"));
        Assert.Equal(PlayUI.SlowTimeScale, game.Game.Clock.TimeScale);
        game.Click("ClassicOverSpeedPanelRestart");
        game.Frames(3);

        Assert.Equal("PlayUI", game.SceneName);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        // A restart loads the scene again: a different screen object, the timer back at 150 and
        // the clock back at normal speed, even though the old run ended slowed.
        Assert.NotSame(screen, game.Registered<PlayUI>());
        Assert.False(game.IsShown("ClassicOverSpeedPanel"));
        Assert.Equal(150, game.Registered<PlayUI>()!.Timervalue);
    }

    [Fact]
    public void The_classic_goal_shows_the_completion_three_seconds_after_the_train_enters()
    {
        var (game, _) = Drive(2);
        var goal = game.Object("Goal 0");
        var train = game.Object("Train");
        // The goal is moved onto the train, which sets off its trigger without driving the track.
        // The completion is still missing after 2.5 seconds and shown by 3.5.
        goal.Transform.Position = train.Transform.Position;
        game.Step(2.5f);
        Assert.False(game.IsShown("ClassicCompletePanel"));

        game.Step(1f);
        Assert.True(game.IsShown("ClassicCompletePanel"));
        Assert.Equal(1, game.Store.GetInt("Level2"));
        Assert.Equal(100 + (2 * 20), game.Store.GetInt("TotalCoins"));
    }

    [Fact]
    public void The_classic_goal_completes_nothing_once_the_game_is_over()
    {
        var (game, screen) = Drive(3);
        screen.GameOver();
        game.Object("Goal 0").Transform.Position = game.Object("Train").Transform.Position;
        game.Step(1f);
        // Resuming sets the clock to normal speed again, so the four seconds that follow are long
        // enough for a completion. Nothing appears because the game is over, not because time was
        // slowed.
        screen.OnResume();
        game.Step(4f);

        Assert.False(game.IsShown("ClassicCompletePanel"));
        Assert.Equal(0, game.Store.GetInt("Level2"));
        Assert.Equal(100, game.Store.GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_speed_limit_passed_too_fast_brings_up_the_over_speed_panel_once(bool fast)
    {
        // Picks the first level whose content has a speed limit, so the test follows the levels as
        // they are retuned. First throws if none has one.
        var level = Enumerable.Range(1, 10).First(n => Railhaul.Content.ContentLibrary.Default.Level(1, n)?.Track?.SpeedLimits.Length > 0);
        var (game, screen) = Drive(level);
        screen.Timervalue = 10_000;
        var cart = game.Get<Railhaul.Driving.PlayerCart>("Train");
        if (fast)
        {
            // No station stop may hold the train back on its run-up.
            for (var i = 0; game.Game.FindIncludingInactive("Stop " + i) is { } stop; i++)
            {
                stop.SetActive(false);
            }

            game.Drag("Throttle", 1f);
            // The train must really be moving at more than 31 before the zone is put on it; the
            // wait is given at most 60 seconds.
            game.StepUntil(() => cart.speed > 31f, 60f);
        }

        var zone = game.Object("SpeedLimit 0");
        zone.Transform.Position = game.Object("Train").Transform.Position;
        game.Step(0.1f);

        Assert.Equal(fast, game.IsShown("ClassicOverSpeedPanel"));
        Assert.Equal(fast ? PlayUI.SlowTimeScale : 1f, game.Game.Clock.TimeScale);
        // The zone switches its collider off in both cases, slow or fast, so it judges the train a
        // single time.
        Assert.False(zone.GetComponent<Railhaul.Platform.Physics.BoxCollider>()!.Enabled);
    }

    [Fact]
    public void The_classic_flow_never_touches_a_key_of_the_main_flow()
    {
        var game = TestGame.Start("MainMenu");
        game.Frames(5);
        // Taken after the main flow has written its own entries and before any classic scene. Env
        // may already be there, since both flows use that key, which is why the check below
        // excepts it.
        var before = game.Store.Entries.ToList();
        Assert.DoesNotContain(before, e => ClassicKeys.Contains(e.Key) && e.Key != "Env");

        game.Click("Classic");
        game.Frames(3);
        game.Get<MainUI>("MainUI").OnLevelSelected(1);
        game.Frames(3);
        var screen = game.Registered<PlayUI>()!;
        // Long enough to pass one petrol step at 25 seconds, so the drain also writes to the store
        // during the run.
        game.Step(26f);
        screen.OnGameComplete();
        screen.RefillFuel();
        game.Get<GameManager>("GameManager").Sound();
        screen.OnHomeClick();
        game.Frames(3);

        var after = game.Store.Entries.Where(e => !ClassicKeys.Contains(e.Key)).ToList();
        Assert.Equal(before.Where(e => !ClassicKeys.Contains(e.Key)), after);
        // Level 1 completed with about 54 seconds left pays 1 x 20, and the refill then takes 25:
        // 100 + 20 - 25 = 95.
        Assert.Equal(100 + 20 - 25, game.Store.GetInt("TotalCoins"));
    }

    /// <summary>
    /// The main flow uses the same PlayUI type with Classic off. Thirty seconds is more than one
    /// petrol step, so a drain or countdown started by mistake would show in the store or in
    /// Timervalue.
    /// </summary>
    [Fact]
    public void The_main_flow_screen_runs_none_of_the_classic_routines()
    {
        var game = TestGame.Start("MainMenu");
        game.Progress.Environment = 1;
        game.Progress.Level = 1;
        game.Game.Scenes.LoadScene("GamePlay");
        game.Frames(3);
        game.Step(30f);

        var screen = game.Registered<PlayUI>()!;
        Assert.False(screen.Classic);
        Assert.Equal(0, screen.Timervalue);
        Assert.DoesNotContain(game.Store.Entries, e => e.Key is "Petrol" or "TotalCoins" or "LevelUnlocked" or "LevelCoins");
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }
}
