/*
 * Exercises the daily-reward window and its calendar through a running main menu: tests click
 * named objects, move the clock, let frames pass, and then read texts, visibility and the save
 * store. Start builds the game on the shared clock, overwrites the calendar's rewards with the
 * fixture and redraws the cells; Claim and NextDay then carry a test from one prize to the next.
 * The current game sits in a field that Window and Calendar read, so Start has to come before
 * either is used. Passing the same store to Start again plays the part of restarting the app.
 * Setting the clock does nothing on screen until frames run.
 */
using System.Globalization;
using Railhaul.Menus;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

/// <summary>
/// The daily-reward window on a stepped clock in a zone two hours ahead of UTC, starting on 5 April 2031 at
/// 10:00 local time. Each test's week is a fixture: day d pays 10·d coins on odd days and d diamonds on even days.
/// </summary>
public sealed class DailyRewardsTests
{
    /// <summary>
    /// A custom zone built without adjustment rules has no daylight saving, so local midnight falls
    /// at 22:00 UTC on each date and the results do not depend on the zone of the machine running
    /// the tests.
    /// </summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Railhaul/Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");

    /// <summary>
    /// xUnit constructs the class anew for each test case, so a clock moved by one test is back at
    /// its starting time for the next.
    /// </summary>
    private readonly SteppedClock _clock = new(At(2031, 4, 5, 10, 0, 0), Zone);

    /// <summary>
    /// Set by Start and replaced by each further Start in the same test, so the two properties
    /// below follow the latest game. Before the first Start it is null and they throw.
    /// </summary>
    private TestGame? _game;

    private DailyRewardsInterface Window => _game!.Get<DailyRewardsInterface>("DailyRewards");

    private DailyRewardsCalendar Calendar => Window.Calendar!;

    [Fact]
    public void A_new_player_meets_the_menu_first_with_day_one_waiting_behind_the_daily_button()
    {
        var game = Start();

        // The prize is due, yet the window stays shut for a player with no claims. Compare the
        // restart test below, where a player who has claimed before finds it open.
        Assert.False(game.IsShown("DailyRewardPanel"));
        Assert.True(game.IsShown("DailyReady"));

        game.Click("Daily");
        Assert.Equal("A------", States(game));
        Assert.Equal(DailyRewardsInterface.ClaimNowText, game.Text("DailyStatus"));
        Assert.True(game.IsShown("DailyClaim"));
        Assert.False(game.IsShown("DailyClose"));
        Assert.Equal("DAY 3", CellText(game, 3, "DayNumber"));
        Assert.Equal("30 Coins", CellText(game, 3, "Amount"));
        Assert.Equal("4 Diamonds", CellText(game, 4, "Amount"));
    }

    [Theory]
    [InlineData(1, "YOU GOT 10 Coins!", 110, 50, "CoinsAnim", "Coins")]
    [InlineData(2, "YOU GOT 2 Diamonds!", 110, 52, "DiamondsAnim", "Diamonds")]
    public void A_claim_pays_the_day_into_the_stored_wallet_and_shows_the_new_totals(int day, string message, int coins, int diamonds, string effect, string picture)
    {
        var game = Start();
        game.Click("Daily");
        // Claims the days before the one under test, since a day can only be reached through its
        // predecessors. For day 2 this has already paid 10 coins, which is why that row expects
        // 110 coins as well as 52 diamonds.
        for (var earlier = 1; earlier < day; earlier++)
        {
            Claim(game);
            game.Click("DailyPrizeOk");
            NextDay(game);
        }

        // Compared as a difference, so clones left over from earlier claims cannot upset the
        // result.
        var effectsBefore = Effects(game, effect);
        Claim(game);

        Assert.True(game.IsShown("DailyPrizePanel"));
        Assert.False(game.IsShown("DoubleRewardOffer"));
        Assert.Equal(message, game.Text("DailyPrizeText"));
        Assert.Equal((coins, diamonds), (game.Store.GetInt(Constants.SAVEKEY_COINS), game.Store.GetInt(Constants.SAVEKEY_DIAMONDS)));
        Assert.Equal((coins.ToString(CultureInfo.InvariantCulture), diamonds.ToString(CultureInfo.InvariantCulture)), (game.Text("DailyTotalCoins"), game.Text("DailyTotalDiamonds")));
        // The totals in the window and the ones on the menu behind it must agree after the
        // payment.
        Assert.Equal((game.Text("DailyTotalCoins"), game.Text("DailyTotalDiamonds")), (game.Text("CoinsText"), game.Text("DiamondsText")));
        Assert.Equal(effectsBefore + 1, Effects(game, effect));
        Assert.Equal(picture, game.Get<Image>("DailyPrizeImage").Sprite!.Name);
    }

    [Fact]
    public void One_claim_a_day_and_the_next_day_is_due_from_local_midnight()
    {
        var game = Start();
        _clock.Now = At(2031, 4, 5, 23, 30, 0);
        game.Frames(1);
        game.Click("Daily");
        Claim(game);
        game.Click("DailyPrizeOk");

        // The claim button is hidden by now, so both methods are called directly. Neither may pay
        // a second time: the coins stay at 100 + 10 = 110.
        Window.DoubleReward();
        Calendar.ClaimPrize();
        Assert.Equal(110, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal("C------", States(game));
        Assert.False(game.IsShown("DailyClaim"));
        Assert.True(game.IsShown("DailyClose"));
        Assert.False(game.IsShown("DailyReady"));

        // One second before midnight the claimed day still stands and the countdown reads its last
        // second.
        _clock.Now = At(2031, 4, 5, 23, 59, 59);
        game.Frames(2);
        Assert.Equal("C------", States(game));
        Assert.Equal("COME BACK IN 00:00:01 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));

        // Midnight here is 22:00 in UTC, still the 5th there: the day turns by the player's own clock.
        _clock.Now = At(2031, 4, 6, 0, 0, 0);
        game.Frames(2);
        Assert.Equal("CA-----", States(game));
        Assert.Equal(DailyRewardsInterface.ClaimNowText, game.Text("DailyStatus"));
        Assert.True(game.IsShown("DailyClaim"));
        Assert.True(game.IsShown("DailyReady"));
    }

    [Fact]
    public void The_double_claim_button_pays_twice_and_clears_the_double_reward()
    {
        var game = Start();
        game.Click("Daily");

        game.Click("DailyClaim");
        // Here the video pays off at once: the session flag is set and the doubled panel takes
        // over, but nothing reaches the wallet until that panel's own button is pressed.
        game.Click("DoubleVideo");
        Assert.True(game.Session.DoubleDailyReward);
        Assert.True(game.IsShown("DoubleRewardPanel"));
        game.Click("DailyClaimDouble");

        // Day 1 is worth 10 coins, so doubled it pays 20 and the wallet goes from 100 to 120. The
        // flag must be cleared by this route, or the next day would be doubled too.
        Assert.Equal("YOU GOT 20 Coins!", game.Text("DailyPrizeText"));
        Assert.Equal(120, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.False(game.Session.DoubleDailyReward);
        Assert.False(game.IsShown("DoubleRewardPanel"));
        Assert.False(game.IsShown("DoubleRewardOffer"));
        Assert.True(game.IsShown("DailyPrizePanel"));
    }

    [Fact]
    public void A_watched_double_video_then_the_single_claim_pays_twice_and_keeps_paying_twice()
    {
        var game = Start();
        game.Click("Daily");
        game.Click("DailyClaim");
        game.Click("DoubleVideo");

        // The player backs out of the doubled panel and later claims with the offer's single button.
        game.Press(Railhaul.Platform.Input.Key.Escape);
        game.Click("Daily");
        // The flag lives on the session and outlasts the closed panel, so even the single button
        // pays 2 × 10. Unlike the double button, this route leaves the flag set.
        Claim(game);
        Assert.Equal("YOU GOT 20 Coins!", game.Text("DailyPrizeText"));
        Assert.Equal(120, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.True(game.Session.DoubleDailyReward);

        game.Click("DailyPrizeOk");
        NextDay(game);
        Claim(game);
        // The flag is still set a day later, so day 2 pays 2 × 2 diamonds and the balance goes
        // from 50 to 54.
        Assert.Equal("YOU GOT 4 Diamonds!", game.Text("DailyPrizeText"));
        Assert.Equal(54, game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));
        Assert.True(game.Session.DoubleDailyReward);
    }

    /// <summary>
    /// The rows cover an amount of zero, a known unit in the wrong case, a near miss in spelling
    /// and an unknown unit. The unit is matched exactly, so "coins" with 100 pays nothing although
    /// the message still names the prize.
    /// </summary>
    [Theory]
    [InlineData("Coins", 0, "YOU GOT Coins!")]
    [InlineData("coins", 100, "YOU GOT 100 coins!")]
    [InlineData("Diamond", 5, "YOU GOT 5 Diamond!")]
    [InlineData("Stars", 3, "YOU GOT 3 Stars!")]
    public void A_prize_of_nothing_or_of_a_unit_the_wallet_does_not_know_is_shown_and_pays_nothing(string unit, int amount, string message)
    {
        var game = Start();
        // Changed after Start, because Start writes the fixture over the rewards of all days.
        var day1 = Calendar.GetDailyReward(1);
        day1.Unit = unit;
        day1.Reward = amount;
        game.Click("Daily");

        Claim(game);

        Assert.Equal(message, game.Text("DailyPrizeText"));
        Assert.Equal((100, 50), (game.Store.GetInt(Constants.SAVEKEY_COINS), game.Store.GetInt(Constants.SAVEKEY_DIAMONDS)));
        Assert.Equal(0, Effects(game, "CoinsAnim") + Effects(game, "DiamondsAnim"));
        // Below 1 the number is dropped and the cell shows the unit alone, just as the message
        // does.
        Assert.Equal(amount < 1 ? unit : $"{amount} {unit}", CellText(game, 1, "Amount"));
    }

    [Fact]
    public void The_countdown_line_counts_to_local_midnight_and_a_clock_set_back_shows_no_prize()
    {
        var game = Start();
        // From 22:54:51 to midnight is 1 hour, 5 minutes and 9 seconds, which gives each field a
        // different value and shows the zero padding.
        _clock.Now = At(2031, 4, 5, 22, 54, 51);
        game.Frames(1);
        game.Click("Daily");
        Claim(game);
        game.Click("DailyPrizeOk");
        game.Frames(1);
        Assert.Equal("COME BACK IN 01:05:09 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));

        // Set back to 22:00 the evening before: all 26 hours to go are shown, and the prize comes when they are up.
        _clock.Now = At(2031, 4, 4, 22, 0, 0);
        game.Frames(1);
        Assert.Equal("COME BACK IN 26:00:00 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));
        // Zero means nothing is due; otherwise the property holds the number of the day to claim,
        // as the 2 at the end of this test shows.
        Assert.Equal(0, Calendar.availableReward);
        Assert.False(game.IsShown("DailyClaim"));

        _clock.Now = At(2031, 4, 5, 23, 59, 59);
        game.Frames(1);
        Assert.Equal("COME BACK IN 00:00:01 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));
        _clock.Now = At(2031, 4, 6, 0, 0, 0);
        game.Frames(2);
        Assert.Equal(2, Calendar.availableReward);
    }

    /// <summary>
    /// Whole days are folded into the hours instead of being dropped: 1 day and 2 hours read 26,
    /// and 4 days read 96. A negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 5, 9, "01:05:09")]
    [InlineData(1, 2, 0, 0, "26:00:00")]
    [InlineData(4, 0, 0, 1, "96:00:01")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, -3, 0, 0, "00:00:00")]
    public void Times_left_read_as_whole_hours_minutes_and_seconds(int days, int hours, int minutes, int seconds, string text)
    {
        Assert.Equal(text, DailyRewardsCalendar.GetFormattedTime(new TimeSpan(days, hours, minutes, seconds)));
    }

    [Fact]
    public void Missed_days_cost_only_themselves_and_the_sequence_goes_on()
    {
        var game = Start();
        game.Click("Daily");
        Claim(game);
        game.Click("DailyPrizeOk");

        // Four days after the first claim the calendar offers day 2, not day 5: the position
        // follows the claims made, not the dates passed.
        _clock.Now = At(2031, 4, 9, 10, 0, 0);
        game.Frames(2);
        Assert.Equal("CA-----", States(game));
        Claim(game);
        Assert.Equal("YOU GOT 2 Diamonds!", game.Text("DailyPrizeText"));
        game.Click("DailyPrizeOk");
        Assert.Equal("CC-----", States(game));
        // The missed days cannot be caught up on: after one claim nothing more is due until the
        // next local day.
        Assert.Equal(0, Calendar.availableReward);

        NextDay(game);
        Assert.Equal("CCA----", States(game));
    }

    [Fact]
    public void After_the_last_day_the_calendar_starts_again_at_day_one()
    {
        var game = Start();
        game.Click("Daily");
        var days = Calendar.Rewards.Count;
        for (var day = 1; day <= days; day++)
        {
            Claim(game);
            game.Click("DailyPrizeOk");
            // The clock stays put after the last claim, so that the fully claimed row can be seen
            // before the next day starts a new round.
            if (day < days)
            {
                NextDay(game);
            }
        }

        Assert.Equal(new string('C', days), States(game));
        // With seven days the odd ones pay 10 + 30 + 50 + 70 = 160 coins, ending at 260, and the
        // even ones pay 2 + 4 + 6 = 12 diamonds, ending at 62.
        Assert.Equal(100 + Enumerable.Range(1, days).Where(d => d % 2 == 1).Sum(d => 10 * d), game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal(50 + Enumerable.Range(1, days).Where(d => d % 2 == 0).Sum(), game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));

        NextDay(game);
        Assert.Equal("A" + new string('-', days - 1), States(game));
        Claim(game);
        Assert.Equal("YOU GOT 10 Coins!", game.Text("DailyPrizeText"));
    }

    [Fact]
    public void Claims_are_kept_in_the_store_and_the_window_opens_by_itself_once_a_day_when_a_prize_waits()
    {
        // The store outlives each game started on it, so whatever a later game knows about earlier
        // claims must have come from its keys.
        var store = new SaveStore();
        var game = Start(store);
        game.Click("Daily");
        Claim(game);
        Assert.Equal(1, store.GetInt(DailyRewardsCalendar.SAVEKEY_LAST_DAY));
        // The date is written in the player's local calendar as year, month and day. The
        // damaged-date test below shows what happens when it cannot be read back.
        Assert.Equal("2031-04-05", store.GetString(DailyRewardsCalendar.SAVEKEY_LAST_DATE));

        // A restart later the same day: nothing is due, and the window stays shut.
        _clock.Now = At(2031, 4, 5, 21, 0, 0);
        game = Start(store);
        Assert.False(game.IsShown("DailyRewardPanel"));
        game.Click("Daily");
        Assert.Equal("C------", States(game));
        Assert.Equal("COME BACK IN 03:00:00 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));

        _clock.Now = At(2031, 4, 6, 8, 0, 0);
        game = Start(store);
        // A new day with a prize waiting opens the window during start-up, without a click on the
        // daily button.
        Assert.True(game.IsShown("DailyRewardPanel"));
        Assert.Equal("CA-----", States(game));
        game.Click("DailyCloseWindow");
        Assert.False(game.IsShown("DailyRewardPanel"));

        // Closing without claiming leaves the prize due, but a second start on the same day does
        // not open the window again; only the ready mark remains.
        game = Start(store);
        Assert.False(game.IsShown("DailyRewardPanel"));
        Assert.True(game.IsShown("DailyReady"));
    }

    [Fact]
    public void A_damaged_claim_date_is_reported_and_does_not_lock_the_calendar()
    {
        var store = new SaveStore();
        // The day number is sound and only the date is unreadable. Days 1 to 3 therefore still
        // count as claimed, and day 4 is due at once because no date holds it back.
        store.SetInt(DailyRewardsCalendar.SAVEKEY_LAST_DAY, 3);
        store.SetString(DailyRewardsCalendar.SAVEKEY_LAST_DATE, "5 April");

        var game = Start(store);
        game.Click("Daily");

        Assert.Equal("CCCA---", States(game));
        Assert.Contains(game.Log.Lines, l => l.Contains("\"5 April\" cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_debug_there_are_no_debug_controls()
    {
        var game = Start();
        game.Click("Daily");

        // The search covers inactive objects too, so null proves the controls were not built, not
        // merely hidden.
        Assert.Null(game.Game.FindIncludingInactive("DailyDebug"));
        Assert.Null(game.Game.FindIncludingInactive("DebugAdvanceDay"));
    }

    [Fact]
    public void With_debug_the_controls_move_the_calendar_clock_and_forget_the_claims()
    {
        var game = Start(settings: new GameSettings { Debug = true });
        game.Click("Daily");
        Assert.True(game.IsShown("DailyDebug"));
        Claim(game);
        game.Click("DailyPrizeOk");
        game.Frames(1);
        Assert.Equal("COME BACK IN 14:00:00 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));

        // The test's own clock stays at 10:00 here. The buttons shift the time the calendar works
        // with, taking the wait to midnight from 14 hours to 13.
        game.Click("DebugAdvanceHour");
        Assert.Equal("COME BACK IN 13:00:00 FOR YOUR NEXT REWARD ", game.Text("DailyStatus"));
        game.Click("DebugAdvanceDay");
        Assert.Equal("CA-----", States(game));

        // Resetting removes the stored date, and the calendar goes back to day 1 with its prize
        // due, even though one was claimed a moment ago.
        game.Click("DebugReset");
        game.Frames(1);
        Assert.Equal("A------", States(game));
        Assert.False(game.Store.HasKey(DailyRewardsCalendar.SAVEKEY_LAST_DATE));
        Assert.Equal(DailyRewardsInterface.ClaimNowText, game.Text("DailyStatus"));
    }

    /// <summary>
    /// The offset must equal that of Zone; otherwise the hours written in the tests would not be
    /// the player's local hours.
    /// </summary>
    private static DateTimeOffset At(int year, int month, int day, int hour, int minute, int second) =>
        new(year, month, day, hour, minute, second, TimeSpan.FromHours(2));

    /// <summary>
    /// Counts flushes on the way to the real one, so a test can tell how many a single call caused.
    /// </summary>
    private sealed class CountingStore : SaveStore
    {
        public int Flushes { get; private set; }

        public override void Flush()
        {
            Flushes++;
            base.Flush();
        }
    }

    [Fact]
    public void The_second_listener_adds_each_claimed_amount_to_its_own_key_and_flushes_the_store()
    {
        var store = new CountingStore();
        Start(store);
        Assert.False(store.HasKey(IntegrationDailyRewards.RewardKey));

        // Straight on the calendar, between frames, so the flush seen is the listener's and not the frame's own.
        var flushes = store.Flushes;
        Calendar.ClaimPrize();
        Assert.Equal(10, store.GetInt(IntegrationDailyRewards.RewardKey));
        Assert.Equal(flushes + 1, store.Flushes);

        // Diamonds count the same as coins: the key holds amounts, not a currency.
        NextDay(_game!);
        // Read again because the frames run by NextDay may flush as well, and only the flush
        // caused by the claim is to be counted.
        flushes = store.Flushes;
        Calendar.ClaimPrize();
        Assert.Equal(12, store.GetInt(IntegrationDailyRewards.RewardKey));
        Assert.Equal(flushes + 1, store.Flushes);
        // The wallet is paid separately from the listener's key: it gains 10 coins and 2 diamonds,
        // while the key holds their plain sum, 12.
        Assert.Equal((110, 52), (_game!.Wallet.Coins, _game.Wallet.Diamonds));
    }

    /// <summary>
    /// Rewards can be replaced only once the scene is up and the calendar exists, so anything the
    /// window does during start-up happens before the fixture is in place.
    /// </summary>
    private TestGame Start(SaveStore? store = null, GameSettings? settings = null)
    {
        var game = TestGame.Start("MainMenu", store, settings: settings, time: _clock);
        _game = game;
        for (var day = 1; day <= Calendar.Rewards.Count; day++)
        {
            var reward = Calendar.GetDailyReward(day);
            (reward.Unit, reward.Reward) = day % 2 == 1 ? ("Coins", 10 * day) : ("Diamonds", day);
            reward.Sprite = new Sprite(reward.Unit, day % 2 == 1 ? Shape.Coin : Shape.Diamond, Color.White);
        }

        // The cells were drawn before the rewards were replaced, so they are redrawn here to show
        // the fixture's amounts.
        Window.UpdateUI();
        return game;
    }

    // The window's claim button, then the offer's plain claim.
    private static void Claim(TestGame game)
    {
        game.Click("DailyClaim");
        // Pays the plain amount only while the session's double flag is clear; with the flag set,
        // this button pays twice.
        game.Click("DailyClaimSingle");
    }

    /// <summary>
    /// Adds exactly 24 hours, which in a zone without daylight saving is the same local time on the
    /// next date. The frames then let the calendar notice the change.
    /// </summary>
    private void NextDay(TestGame game)
    {
        _clock.Now += TimeSpan.FromDays(1);
        game.Frames(2);
    }

    // One letter a day cell: A due now, - not yet, C claimed.
    private string States(TestGame game) => string.Concat(game.Get<DailyRewardsInterface>("DailyRewards").dailyRewardsUI.Select(c => c.State switch
    {
        DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE => 'A',
        DailyRewardUI.DailyRewardState.CLAIMED => 'C',
        _ => '-',
    }));

    /// <summary>
    /// Looks up the cell by its object name, such as "Day3", and then a named child in it. A
    /// missing child or text component throws and fails the test.
    /// </summary>
    private static string CellText(TestGame game, int day, string part) =>
        game.Object("Day" + day).Transform.Find(part)!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Destroyed clones may still be listed among the children, so they are left out of the count.
    /// </summary>
    private static int Effects(TestGame game, string name) =>
        game.Object("MenuEffects").Transform.Children.Count(c => c.GameObject.Name == name + "(Clone)" && !c.GameObject.IsDestroyed);

    /// <summary>A clock that stands still until the test moves it.</summary>
    private sealed class SteppedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override TimeZoneInfo LocalTimeZone => zone;

        /// <summary>
        /// TimeProvider works out local time from this method and LocalTimeZone, so overriding the
        /// two is enough to control both UTC and local readings.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();
    }
}
