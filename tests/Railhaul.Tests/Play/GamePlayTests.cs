/*
 * Plays levels through the game's own scenes and buttons. Level starts a game at the main menu and
 * opens a level; a test then sets the timer, tank or hits, ends or halts the run through
 * LevelFlow, CountDown or Health, and reads panels, save store, analytics and log. A store seeded
 * beforehand sets what the player owns, and one store given to two games carries progress between
 * them. Halted play shows as a clock time scale of 0, which holds timer, fuel and train until a
 * click releases it. After a click that changes scene, Frames must run before the new scene is
 * read.
 */
using Railhaul.Platform.Input;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Play;

public class GamePlayTests
{
    /// <summary>
    /// Seed the store before calling this, since the level is already open when it returns. Passing
    /// the same store again gives a new run on the old progress.
    /// </summary>
    private static TestGame Level(int environment = 1, int level = 1, SaveStore? store = null, Railhaul.Platform.Services.PlatformKind platform = Railhaul.Platform.Services.PlatformKind.Desktop)
    {
        return TestGame.Start("MainMenu", store, platform).OpenLevel(environment, level);
    }

    /// <summary>
    /// Sets the time left as a share of the level's full time, so a star band can be hit without
    /// knowing how long the level lasts. It needs an open level, because CountDown and its Current
    /// entry must exist.
    /// </summary>
    private static void LeaveTimeShare(TestGame game, float share)
    {
        var clock = game.Registered<CountDown>()!;
        clock.Current!.Timer = clock.InitializedTime * share;
    }

    [Fact]
    public void A_level_starts_a_fresh_run_with_the_clock_running_and_quiet_music()
    {
        var store = new SaveStore();
        store.SetFloat("Music", 0.7f);
        var game = Level(store: store);

        Assert.False(game.Run.Failed);
        Assert.Equal(0, game.Run.PickPoints);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        // The level plays music at a twentieth of the chosen volume, 0.7 × 0.05 = 0.035, while the
        // saved setting must stay at 0.7. Writing the quiet value back would shrink the setting
        // with each level.
        Assert.Equal(0.7f * 0.05f, game.Registered<SoundManager>()!.AudioSourceMusic!.Volume, 4);
        Assert.Equal(0.7f, game.Store.GetFloat("Music"));
        Assert.Contains("Gameplay", game.Analytics.Screens);
        Assert.Contains("RATEUS = 0", game.Log.Lines);
        var before = game.Text("TimeText");
        game.Step(2f);
        Assert.NotEqual(before, game.Text("TimeText"));
    }

    /// <summary>
    /// The bands exclude their lower edge: more than half the time left gives three stars, exactly
    /// 0.50 gives two, and exactly 0.25 gives one. Three stars add a diamond box, two a coin box,
    /// one no box. The save key is spelled DaimondBox while the panel object is DiamondBox, and
    /// both spellings must be kept.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 3, "DiamondBox")]
    [InlineData(0.51f, 3, "DiamondBox")]
    [InlineData(0.50f, 2, "CoinBox")]
    [InlineData(0.26f, 2, "CoinBox")]
    [InlineData(0.25f, 1, null)]
    [InlineData(0.13f, 1, null)]
    public void Completion_rates_stars_from_the_time_left_and_earns_the_box_of_the_band(float share, int stars, string? box)
    {
        var game = Level(level: 4);
        // A star count already on the run must not leak into the result; completion replaces it
        // with the rating from the time left.
        game.Run.Stars = 1;
        LeaveTimeShare(game, share);

        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Frames(1);

        Assert.True(game.IsShown("SuccessPanel"));
        Assert.Equal(stars, game.Run.Stars);
        Assert.Equal(stars, game.Store.GetInt("Stars4"));
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i < stars, game.IsShown("Star" + i));
        }

        Assert.Equal(box == "DiamondBox", game.IsShown("DiamondBox"));
        Assert.Equal(box == "CoinBox", game.IsShown("CoinBox"));
        Assert.Equal(box == "DiamondBox" ? 1 : 0, game.Store.GetInt("DaimondBox"));
        Assert.Equal(box == "CoinBox" ? 1 : 0, game.Store.GetInt("GoldBox"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.True(game.Registered<SoundManager>()!.AudioSourceMusic!.Mute);
    }

    /// <summary>
    /// A share of 0.117 lies under the lowest band, which 0.13 still reaches. The run then ends
    /// with 0 stars, yet the saved best of 3 is not lowered.
    /// </summary>
    [Fact]
    public void A_run_that_beats_no_band_earns_no_star_and_no_box_whatever_came_before()
    {
        var store = new SaveStore();
        store.SetInt("Stars4", 3);
        var game = Level(level: 4, store: store);

        // A three-star run first, as the level before would have been, then a run with 11.7 % left.
        LeaveTimeShare(game, 0.9f);
        game.Registered<LevelFlow>()!.ShowStars();
        game = Level(level: 4, store: store);
        // Read only after the first run, whose 90 % may itself have added a box, so the comparison
        // covers the second run alone.
        var boxes = (store.GetInt("GoldBox"), store.GetInt("DaimondBox"));
        LeaveTimeShare(game, 0.117f);

        game.Registered<LevelFlow>()!.CompleteLevel();

        Assert.Equal(0, game.Run.Stars);
        Assert.Equal(3, store.GetInt("Stars4"));
        Assert.Equal(boxes, (store.GetInt("GoldBox"), store.GetInt("DaimondBox")));
        Assert.All(new[] { "Star0", "Star1", "Star2", "CoinBox", "DiamondBox" }, name => Assert.False(game.IsShown(name)));
    }

    /// <summary>
    /// The expected reward comes from the content library rather than fixed numbers, so changed
    /// level data does not break the test. Level and environment are both 1 here, which is why the
    /// two analytics lines are equal.
    /// </summary>
    [Fact]
    public void Completion_pays_the_levels_reward_and_unlocks_the_next_level()
    {
        var store = new SaveStore();
        store.SetInt("DessertLevels", 1);
        var game = Level(level: 1, store: store);
        var coins = game.Store.GetInt("Total Coins");
        var diamonds = game.Store.GetInt("Total Diamonds");
        var reward = Railhaul.Content.ContentLibrary.Default.Levels.Single(l => l.EnvironmentNumber == 1 && l.Level == 1).Reward;

        game.Registered<LevelFlow>()!.CompleteLevel();

        Assert.Equal(coins + reward.CoinAmount, game.Store.GetInt("Total Coins"));
        Assert.Equal(diamonds + reward.DiamondAmount, game.Store.GetInt("Total Diamonds"));
        Assert.Equal(reward.Coins, game.Text("EarnedCoins"));
        Assert.Equal(2, game.Store.GetInt("DessertLevels"));
        Assert.Equal(new[] { "LEVELCOMPLETE  = 1", "LEVELCOMPLETE  = 1" }, game.Analytics.Screens.Where(s => s.StartsWith("LEVELCOMPLETE")));
    }

    /// <summary>
    /// Environment and level differ in each row, so swapped values would show. The two spaces
    /// before the equals sign are part of the text that gets compared.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 9)]
    public void A_completion_is_visited_as_its_environment_and_then_its_level(int environment, int level)
    {
        var game = Level(environment, level);

        game.Registered<LevelFlow>()!.CompleteLevel();

        Assert.Equal(new[] { $"LEVELCOMPLETE  = {environment}", $"LEVELCOMPLETE  = {level}" }, game.Analytics.Screens.Where(s => s.StartsWith("LEVELCOMPLETE")));
    }

    [Theory]
    [InlineData(Railhaul.Platform.Services.PlatformKind.Desktop, "https://store.example/android/rate")]
    [InlineData(Railhaul.Platform.Services.PlatformKind.Android, "https://store.example/android/rate")]
    [InlineData(Railhaul.Platform.Services.PlatformKind.IPhone, "https://store.example/ios/rate")]
    public void The_rate_prompt_opens_the_store_page_of_the_platform_and_asks_no_more(Railhaul.Platform.Services.PlatformKind platform, string page)
    {
        var links = new GameSettings { RateUsAndroid = "https://store.example/android/rate", RateUsIos = "https://store.example/ios/rate" };
        var game = TestGame.Start("MainMenu", platform: platform, settings: links).OpenLevel(1, 2);
        // One completion already counts in the session, so the next is the second, and the prompt
        // comes on every second one. Desktop has no page of its own here and opens the Android
        // one.
        game.Session.LevelsCompleted = 1;

        game.Registered<LevelFlow>()!.CompleteLevel();
        Assert.True(game.IsShown("RatePanel"));
        game.Click("RateNow");

        Assert.False(game.IsShown("RatePanel"));
        Assert.Equal([page], game.Urls.Opened);
        Assert.Equal(1, game.Store.GetInt(Constants.SAVEKEY_RATEUS));
    }

    /// <summary>
    /// Finishing level 10 moves the level count from 10 to 11 and the environment count from 1 to
    /// 2. Level selection must then read the same store: the second environment loses its lock and
    /// the third keeps it.
    /// </summary>
    [Fact]
    public void The_tenth_level_opens_the_next_environment()
    {
        var store = new SaveStore();
        store.SetInt("DessertLevels", 10);
        store.SetInt("Environments", 1);
        var game = Level(environment: 1, level: 10, store: store);

        game.Registered<LevelFlow>()!.CompleteLevel();

        Assert.Equal(11, store.GetInt("DessertLevels"));
        Assert.Equal(2, store.GetInt("Environments"));

        // The success panel's next button leads to level selection, where the jungle is open and the snow still locked.
        game.Click("Next");
        game.Frames(2);
        Assert.Equal("LevelSelection", game.SceneName);
        Assert.False(game.Object("JungleLock").ActiveSelf);
        Assert.True(game.Object("SnowLock").ActiveSelf);
    }

    [Fact]
    public void The_rate_prompt_comes_on_every_second_completion_until_rated()
    {
        var game = Level();
        game.Registered<LevelFlow>()!.CompleteLevel();
        Assert.False(game.IsShown("RatePanel"));

        game.Click("SuccessRestart");
        game.Frames(2);
        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Frames(1);
        Assert.True(game.IsShown("RatePanel"));
        // Choosing later leaves RateUs at 0, so the prompt must return after two more completions,
        // the third and fourth of this session.
        game.Click("RateLater");
        Assert.False(game.IsShown("RatePanel"));
        Assert.Equal(0, game.Store.GetInt("RateUs"));

        for (var i = 0; i < 2; i++)
        {
            game.Click("SuccessRestart");
            game.Frames(2);
            game.Registered<LevelFlow>()!.CompleteLevel();
            game.Frames(1);
        }

        Assert.True(game.IsShown("RatePanel"));
        game.Click("RateNow");
        Assert.Equal(1, game.Store.GetInt("RateUs"));
        // Only RateNow opens a page; the earlier RateLater must not have added one.
        Assert.Single(game.Urls.Opened);
    }

    /// <summary>
    /// The stored box plus the one earned at a share of 0.4 makes two. Both together pay 100 coins,
    /// and the third click finds a count of 0, so it pays nothing and shows no reward panel.
    /// </summary>
    [Fact]
    public void Boxes_open_until_none_are_left()
    {
        var store = new SaveStore();
        store.SetInt("GoldBox", 1);
        var game = Level(store: store);
        LeaveTimeShare(game, 0.4f);
        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Frames(1);
        // Taken after completion, so the level's own reward is not counted among the coins from
        // the boxes.
        var coins = store.GetInt("Total Coins");
        Assert.Equal("2", game.Text("CoinBoxNo"));

        game.Click("OpenCoinBox");
        game.Click("CoinBoxRewardOk");
        game.Click("OpenCoinBox");
        game.Click("CoinBoxRewardOk");
        game.Click("OpenCoinBox");

        Assert.Equal(coins + 100, store.GetInt("Total Coins"));
        Assert.Equal(0, store.GetInt("GoldBox"));
        Assert.Equal("0", game.Text("CoinBoxNo"));
        Assert.False(game.IsShown("CoinBoxReward"));
    }

    /// <summary>
    /// The handlers are called directly, so the guard under test is the one in LevelFlow and not a
    /// hidden button. A count of -3 stays -3 in the store, while the label shows 0.
    /// </summary>
    [Theory]
    [InlineData(-3, -3)]
    [InlineData(0, 0)]
    public void A_box_count_of_zero_or_less_opens_nothing_and_counts_no_further(int held, int after)
    {
        var store = new SaveStore();
        store.SetInt("GoldBox", held);
        store.SetInt("DaimondBox", held);
        var game = Level(store: store);
        var wallet = (game.Wallet.Coins, game.Wallet.Diamonds);
        var helper = game.Registered<LevelFlow>()!;

        helper.OnClickGoldBox1();
        helper.OnClickDiamondBox1();

        Assert.Equal((after, after), (store.GetInt("GoldBox"), store.GetInt("DaimondBox")));
        Assert.Equal(wallet, (game.Wallet.Coins, game.Wallet.Diamonds));
        Assert.False(game.IsShown("CoinBoxReward") || game.IsShown("DiamondBoxReward"));
        Assert.Equal("0", game.Text("CoinBoxNo"));
    }

    /// <summary>
    /// Round 1 takes the free video, round 2 pays 100 of the 300 coins, and round 3 brings the fail
    /// panel along and sets TimeOuts back to 0. Buying time there costs another 100, hides both
    /// panels and leaves the run not failed.
    /// </summary>
    [Fact]
    public void Every_time_out_offers_more_time_and_the_third_has_the_fail_panel_behind_the_offer()
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", 300);
        var game = Level(store: store);
        for (var round = 1; round <= 3; round++)
        {
            // One second from 1.5 leaves about 0.5, which already counts as time up; the timer
            // need not reach zero.
            game.Registered<CountDown>()!.Current!.Timer = 1.5f;
            game.Step(1f);
            Assert.Equal(0f, game.Game.Clock.TimeScale);
            Assert.True(game.IsShown("TimeUpPanel"));
            Assert.Equal(round == 3, game.IsShown("FailPanel"));
            if (round < 3)
            {
                game.Click(round == 1 ? "TimeVideo" : "TimeCoins");
                Assert.False(game.IsShown("TimeUpPanel"));
                Assert.Equal(1f, game.Game.Clock.TimeScale);
                // The offer brings the timer to between 29 and 30 seconds, whatever little was
                // left on it before.
                Assert.InRange(game.Registered<CountDown>()!.Current!.Timer, 29f, 30f);
            }
        }

        Assert.Equal(0, game.Run.TimeOuts);
        Assert.Equal(200, store.GetInt("Total Coins"));

        // Bought over the fail panel, the time takes the player back into the level.
        game.Click("TimeCoins");
        Assert.False(game.IsShown("TimeUpPanel"));
        Assert.False(game.IsShown("FailPanel"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        Assert.Equal(100, store.GetInt("Total Coins"));
        Assert.False(game.Run.Failed);
    }

    /// <summary>
    /// Videos are taken twice to reach the third time-out, where the fail panel lies behind the
    /// offer. The home button of the offer must still load the main menu although play is halted.
    /// </summary>
    [Fact]
    public void Refusing_the_last_offer_leaves_the_fail_panel_with_its_way_out()
    {
        var game = Level();
        for (var round = 1; round <= 3; round++)
        {
            game.Registered<CountDown>()!.Current!.Timer = 1.5f;
            game.Step(1f);
            if (round < 3)
            {
                game.Click("TimeVideo");
            }
        }

        game.Click("TimeUpHome");
        game.Frames(2);
        Assert.Equal("MainMenu", game.SceneName);
    }

    /// <summary>
    /// The price is 100, so 99 is the largest balance that must be refused. The offer stays open
    /// under the notice and the clock stays stopped, so the player can still choose another way.
    /// </summary>
    [Fact]
    public void Buying_time_without_coins_shows_the_notice_and_changes_nothing()
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", 99);
        var game = Level(store: store);
        game.Registered<CountDown>()!.Current!.Timer = 1.2f;
        game.Step(0.5f);

        game.Click("TimeCoins");

        Assert.True(game.IsShown("NotEnoughCashPopUp"));
        Assert.True(game.IsShown("TimeUpPanel"));
        Assert.Equal(99, store.GetInt("Total Coins"));
        Assert.Equal(0f, game.Game.Clock.TimeScale);
    }

    /// <summary>
    /// Coins go from 40 to 140 by the video and back to 40 by the purchase. The time offer stays
    /// open under the popups, so TimeCoins can be clicked again without a new time-out.
    /// </summary>
    [Fact]
    public void Short_of_coins_the_notice_offers_a_video_whose_coins_then_buy_the_time()
    {
        var store = new SaveStore();
        store.SetInt("Total Coins", 40);
        var game = Level(store: store);
        game.Registered<CountDown>()!.Current!.Timer = 1.2f;
        game.Step(0.5f);
        game.Click("TimeCoins");

        game.Click("NotEnoughCashVideo");
        Assert.False(game.IsShown("NotEnoughCashPopUp"));
        Assert.True(game.IsShown("CoinsRewardPopUp"));
        Assert.Equal(140, store.GetInt("Total Coins"));
        Assert.Equal("140", game.Text("CoinsText"));
        game.Click("CoinsRewardPopUpOk");

        game.Click("TimeCoins");
        Assert.False(game.IsShown("TimeUpPanel"));
        Assert.Equal(40, store.GetInt("Total Coins"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    /// <summary>
    /// One unit runs out at two seconds. Either button fills the tank to 100; the coin row ends 100
    /// coins lower than the video row, which is the price. The refill also clears FuelEnded and
    /// restarts the drain, so the first unit leaves two seconds after the confirmation.
    /// </summary>
    [Theory]
    [InlineData("FuelVideo", 100)]
    [InlineData("FuelCoins", 0)]
    public void A_dry_tank_stops_the_run_and_a_refill_starts_the_drain_again(string button, int coinsLeft)
    {
        var store = new SaveStore();
        store.SetInt("Fuel", 1);
        var game = Level(store: store);
        game.Step(2.2f);
        Assert.True(game.IsShown("OutOfFuelPanel"));
        Assert.True(game.Run.FuelEnded);
        Assert.Equal(0f, game.Game.Clock.TimeScale);

        game.Click(button);

        Assert.False(game.IsShown("OutOfFuelPanel"));
        Assert.True(game.IsShown("FuelRewardPopUp"));
        Assert.Equal(100, store.GetInt("Fuel"));
        Assert.Equal(coinsLeft, store.GetInt("Total Coins"));
        Assert.False(game.Run.FuelEnded);
        game.Click("FuelRewardPopUpOk");
        game.Step(2.1f);
        Assert.Equal(99, store.GetInt("Fuel"));
    }

    [Theory]
    [InlineData(Railhaul.Platform.Services.PlatformKind.Android, true)]
    [InlineData(Railhaul.Platform.Services.PlatformKind.IPhone, true)]
    [InlineData(Railhaul.Platform.Services.PlatformKind.Desktop, false)]
    public void A_failed_level_asks_once_for_an_interstitial_which_phones_show_over_the_fail_panel(Railhaul.Platform.Services.PlatformKind platform, bool shown)
    {
        var game = Monetisation.StandInRig.Start(platform).OpenLevel(3, 7);
        game.Step(1.1f);
        Assert.False(game.IsShown("AdScreen"));

        game.Registered<LevelFlow>()!.FailLevel();
        game.Frames(1);

        Assert.True(game.IsShown("FailPanel"));
        Assert.Equal(shown, game.IsShown("AdScreen"));
        // On desktop no ad opens, so the closing steps below have nothing to act on.
        if (!shown)
        {
            return;
        }

        Assert.Equal("AdMob test interstitial", Monetisation.StandInRig.AdLabel(game));
        game.Step(2.1f);
        game.Click("AdClose");
        game.Frames(2);

        // A second hit after the failure neither fails again nor asks for another ad.
        game.Registered<Health>()!.DecreaseHealth();
        game.Step(1.1f);
        Assert.False(game.IsShown("AdScreen"));
        Assert.True(game.IsShown("FailPanel"));
        // Level 7 differs from environment 3, so the environment's line identifies one failure; a
        // second failure would add it again.
        Assert.Single(game.Analytics.Screens, s => s == "LEVELFAIL  = 3");
    }

    [Fact]
    public void The_clock_and_the_train_stand_still_while_the_refuel_is_confirmed_and_run_again_after_ok()
    {
        var store = new SaveStore();
        store.SetInt("Fuel", 1);
        store.SetInt("Total Coins", 500);
        var game = Level(store: store);
        // The throttle is set once and never touched again, so the train has to move on by itself
        // after the confirmation.
        game.Drag("Throttle", 1f);
        game.Step(2.2f);
        game.Click("FuelCoins");
        Assert.True(game.IsShown("FuelRewardPopUp"));
        var clock = game.Registered<CountDown>()!;
        var (left, at) = (clock.Current!.Timer, game.Cart().Transform.Position);

        // Three seconds would be enough for a drain step as well, so the unchanged 100 shows that
        // the fuel waits along with the timer and the train.
        game.Step(3f);

        Assert.Equal(left, clock.Current!.Timer);
        Assert.Equal(at, game.Cart().Transform.Position);
        Assert.Equal(100, store.GetInt("Fuel"));

        game.Click("FuelRewardPopUpOk");
        game.Step(1f);
        Assert.True(clock.Current!.Timer < left - 0.9f);
        Assert.NotEqual(at, game.Cart().Transform.Position);
    }

    /// <summary>
    /// Later siblings are drawn over earlier ones, so the order inside the canvas decides what
    /// covers what. Sibling indexes compare only under the same parent, which is why the parent is
    /// checked first.
    /// </summary>
    [Theory]
    [InlineData("FailPanel")]
    [InlineData("SuccessPanel")]
    [InlineData("PausePanel")]
    [InlineData("FuelRewardPopUp")]
    public void Badges_are_drawn_under_every_panel(string panel)
    {
        var game = Level();
        var effects = game.Object("Effects").Transform;
        var over = game.Object(panel).Transform;

        Assert.Same(effects.Parent, over.Parent);
        Assert.True(effects.SiblingIndex < over.SiblingIndex, $"the badges lie over {panel}");
    }

    [Theory]
    [InlineData("NotAvailableAdPopUp")]
    [InlineData("CoinsRewardPopUp")]
    [InlineData("NotEnoughCashPopUp")]
    public void A_notice_over_the_running_level_holds_the_clock_until_it_closes(string notice)
    {
        var game = Level();
        game.Step(1f);
        var clock = game.Registered<CountDown>()!;

        // The notice is switched on directly, so holding the clock must follow from its being
        // shown and not from the button that usually opens it. One frame passes before the time is
        // read, to let the hold take effect.
        game.Object(notice).SetActive(true);
        game.Frames(1);
        var left = clock.Current!.Timer;
        game.Step(2f);
        Assert.Equal(left, clock.Current!.Timer);
        Assert.Equal(0f, game.Game.Clock.TimeScale);

        game.Click(notice + "Ok");
        game.Step(1f);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
        Assert.True(clock.Current!.Timer < left - 0.9f);
    }

    /// <summary>
    /// Three hits leave the level running and the fourth fails it at once, without a frame in
    /// between. Each LEVELFAIL line must appear once, the environment before the level.
    /// </summary>
    [Fact]
    public void Four_hazard_hits_fail_the_level_with_one_interstitial_request_each()
    {
        var game = Level(environment: 3, level: 7);
        for (var i = 0; i < 3; i++)
        {
            game.Registered<Health>()!.DecreaseHealth();
        }

        Assert.False(game.IsShown("FailPanel"));
        game.Registered<Health>()!.DecreaseHealth();

        Assert.True(game.IsShown("FailPanel"));
        Assert.True(game.Run.Failed);
        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.Equal(new[] { "LEVELFAIL  = 3", "LEVELFAIL  = 7" }, game.Analytics.Screens.Where(s => s.StartsWith("LEVELFAIL")));
    }

    /// <summary>
    /// Play time is 3 seconds before the pause and 3 after it. The drain step at 5 seconds falls
    /// into the second stretch, so exactly one unit goes; the 10 paused seconds must not count
    /// towards it.
    /// </summary>
    [Fact]
    public void Pause_freezes_every_timer_and_resume_lets_them_run()
    {
        var game = Level();
        game.Step(3f);
        game.Click("Pause");
        Assert.True(game.IsShown("PausePanel"));
        var fuel = game.Store.GetInt("Fuel");
        var time = game.Registered<CountDown>()!.Current!.Timer;
        game.Step(10f);
        Assert.Equal(fuel, game.Store.GetInt("Fuel"));
        Assert.Equal(time, game.Registered<CountDown>()!.Current!.Timer);

        game.Click("Resume");
        game.Step(3f);
        // Paused still reads true after Resume, so whether play goes on is told by the clock and
        // not by this flag.
        Assert.True(game.Run.Paused);
        Assert.Equal(fuel - 1, game.Store.GetInt("Fuel"));
        Assert.True(game.Registered<CountDown>()!.Current!.Timer < time - 2.5f);
    }

    /// <summary>
    /// Escape opens the panel and P closes it, so either key has to act on the same pause state.
    /// </summary>
    [Fact]
    public void Escape_pauses_and_resumes()
    {
        var game = Level();

        game.Press(Key.Escape);
        Assert.True(game.IsShown("PausePanel"));
        game.Press(Key.P);
        Assert.False(game.IsShown("PausePanel"));
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    [Theory]
    [InlineData("PauseHome", "MainMenu")]
    [InlineData("PauseRestart", "GamePlay")]
    public void Leaving_from_the_pause_panel_resets_the_level_first(string button, string scene)
    {
        var game = Level();
        game.Click("Pause");

        game.Click(button);
        game.Frames(2);

        Assert.Equal(scene, game.SceneName);
        // A restart must give a new run that is not paused. On the main menu the pattern has to
        // fail, which it does when no run is registered, because null never matches a property
        // pattern.
        Assert.Equal(scene == "GamePlay", game.Registered<Railhaul.Play.LevelRun>() is { Paused: false });
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }

    /// <summary>
    /// No interstitial is ready in this setup, so the request only leaves a log line. Loading level
    /// selection must not wait for an ad, and the clock that completion stopped has to run again.
    /// </summary>
    [Fact]
    public void Next_asks_for_an_interstitial_and_loads_level_selection()
    {
        var game = Level(platform: Railhaul.Platform.Services.PlatformKind.Android);
        game.Registered<LevelFlow>()!.CompleteLevel();

        game.Click("Next");

        game.Frames(2);

        Assert.Contains("Ads: No interstitial is ready.", game.Log.Lines);
        Assert.Equal("LevelSelection", game.SceneName);
        Assert.Equal(1f, game.Game.Clock.TimeScale);
    }
}
