/*
 * Checks the lucky wheel's spins, prizes and needle, along with the trigger relay that reports
 * named zones. A spin is earned through the video button and used by the spin button; when the
 * wheel stops, the manager pays the slice named in Session.NeedlePosition. That name changes only
 * as fixed steps see a slice meet the needle, so a wheel turned by hand needs a few frames before
 * StopSpin. Tests fix the manager's Random to control how long a spin lasts, and compare the
 * stored wallet with the prize table.
 */
using System.Numerics;
using Railhaul.Menus;
using Railhaul.Monetisation;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Physics2D;
using Railhaul.Platform.Services;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

/// <summary>The lucky wheel opened from the main menu, on a fresh wallet of 100 coins and 50 diamonds.</summary>
public class LuckyWheelTests
{
    /// <summary>
    /// Eight equal slices fill the circle, 8 times 45 being 360 degrees.
    /// </summary>
    private const float SliceDegrees = 45f;

    [Theory]
    [InlineData(1, 50, 0, "YOU GOT 50 COINS", "CoinsAnim")]
    [InlineData(2, 0, 0, "TRY AGAIN", null)]
    [InlineData(3, 30, 0, "YOU GOT 30 COINS", "CoinsAnim")]
    [InlineData(4, 0, 100, "YOU GOT 100 DIAMONDS", "DiamondsAnim")]
    [InlineData(5, 100, 0, "YOU GOT 100 COINS", "CoinsAnim")]
    [InlineData(6, 0, 50, "YOU GOT 50 DIAMONDS", "DiamondsAnim")]
    [InlineData(7, 0, 0, "TRY AGAIN", null)]
    [InlineData(8, 0, 10, "YOU GOT 10 DIAMONDS", "DiamondsAnim")]
    public void The_slice_under_the_needle_when_the_wheel_stops_is_paid_with_its_effect(int slice, int coins, int diamonds, string message, string? effect)
    {
        var game = OpenWheel();
        // The needle has to meet the slice first, because StopSpin pays whatever zone name the
        // session holds at that moment.
        TurnTo(game, slice);

        Manager(game).StopSpin();
        game.Frames(1);

        Assert.Equal("Package" + slice, game.Session.NeedlePosition);
        // Payment is added to the starting wallet: slice 1 gives 150 coins and leaves 50 diamonds,
        // and slice 4 gives 100 coins and 150 diamonds.
        Assert.Equal((100 + coins, 50 + diamonds), Wallet(game));
        Assert.Equal(((100 + coins).ToString(), (50 + diamonds).ToString()), (game.Text("CoinsText"), game.Text("DiamondsText")));
        Assert.Equal(message, game.Text("WheelReward"));
        Assert.True(game.IsShown("WheelRewardPanel"));
        // At most one effect may appear. A null effect, used by the two slices without a prize,
        // expects none of either kind.
        Assert.Equal(effect == "CoinsAnim" ? 1 : 0, Effects(game, "CoinsAnim"));
        Assert.Equal(effect == "DiamondsAnim" ? 1 : 0, Effects(game, "DiamondsAnim"));
    }

    /// <summary>
    /// The duration is 1 second plus twice the draw: 0.5 gives 2 seconds and 0.999 gives 2.998.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f)]
    [InlineData(0.5, 2f)]
    [InlineData(0.999, 2.998f)]
    public void A_spin_turns_for_one_to_three_seconds_and_pays_the_slice_the_wheel_stands_on(double draw, float seconds)
    {
        var game = OpenWheel();
        Manager(game).Random = new FixedDraw(draw);
        var rotation = game.Get<Rotator2D>("Wheel");
        var before = rotation.Angle;

        game.Click("SpinVideo");
        game.Click("Spin");
        var pressedAt = game.Game.Clock.TimeAsDouble;
        game.StepUntil(() => game.IsShown("WheelRewardPanel"), 4f);

        var took = game.Game.Clock.TimeAsDouble - pressedAt;
        // The time from the press to the panel includes SpinDelay on top of the turning time, with
        // 0.05 seconds allowed for frame rounding.
        Assert.InRange(took, LuckyWheelManager.SpinDelay + seconds - 0.05, LuckyWheelManager.SpinDelay + seconds + 0.05);
        Assert.False(rotation.Enabled);
        // It turns in fixed steps of 12 degrees, and may start or stop a frame off the exact time.
        var off = MathUtil.Wrap360(rotation.Angle - before - (600f * seconds));
        // The difference is taken the short way round, because being 12 degrees behind wraps to
        // 348 and counts as 12 again. The limit of 24 is two fixed steps.
        Assert.True(MathF.Min(off, 360f - off) <= 24f, $"turned {off} degrees off the expected angle");

        // The needle points straight up: work out from the angle alone which slice lies under it.
        var under = LuckyWheelManager.Prizes[(int)(MathUtil.Wrap360(-rotation.Angle) / SliceDegrees)];
        // The index comes from the reversed angle: a wheel at -157.5 degrees gives 157.5 / 45 =
        // 3.5, cut to 3, which is the fourth prize.
        Assert.Equal(under.Zone, game.Session.NeedlePosition);
        Assert.Equal(under.Message, game.Text("WheelReward"));
        var (coins, diamonds) = Wallet(game);
        Assert.Equal(under.Kind == LuckyPrizeKind.Coins ? 100 + under.Amount : 100, coins);
        Assert.Equal(under.Kind == LuckyPrizeKind.Diamonds ? 50 + under.Amount : 50, diamonds);
    }

    [Fact]
    public void A_seeded_draw_replays_the_same_spin()
    {
        // Each call starts a new game with a new generator of the same seed, so nothing carries
        // over between the two runs being compared.
        static (float Angle, string Zone, (int, int) Wallet) Spin()
        {
            var game = OpenWheel();
            Manager(game).Random = new Random(2024);
            game.Click("SpinVideo");
            game.Click("Spin");
            game.StepUntil(() => game.IsShown("WheelRewardPanel"), 4f);
            return (game.Get<Rotator2D>("Wheel").Angle, game.Session.NeedlePosition, Wallet(game));
        }

        Assert.Equal(Spin(), Spin());
    }

    [Fact]
    public void One_video_earns_one_spin_and_a_second_press_while_it_turns_pays_nothing_more()
    {
        var game = OpenWheel();
        var spin = game.Get<Button>("Spin");
        game.Click("SpinVideo");
        var before = Wallet(game);

        // The handler is called directly because the button locks after the first press, and a
        // click would then never reach it.
        Manager(game).OnClickSpin();
        Manager(game).OnClickSpin();
        Assert.False(spin.Interactable);
        game.StepUntil(() => game.IsShown("WheelRewardPanel"), 4f);
        var paid = Wallet(game);
        game.Click("WheelRewardOk");
        // No earned spin is left, so this press must do nothing. The four seconds that follow
        // would be enough for a full spin to end and pay.
        Manager(game).OnClickSpin();
        game.Step(4f);

        Assert.Equal(paid, Wallet(game));
        Assert.False(game.IsShown("WheelRewardPanel"));
        Assert.False(spin.Interactable);
        var prize = LuckyWheelManager.Find(game.Session.NeedlePosition)!;
        var gain = (paid.Coins - before.Coins, paid.Diamonds - before.Diamonds);
        // The gain is measured from the wallet before the spin and must equal one prize; a slice
        // without a prize gives (0, 0).
        Assert.Equal(prize.Kind switch { LuckyPrizeKind.Coins => (prize.Amount, 0), LuckyPrizeKind.Diamonds => (0, prize.Amount), _ => (0, 0) }, gain);

        // Two videos, two spins.
        game.Click("SpinVideo");
        game.Click("SpinVideo");
        // Spins add up instead of being a single flag, and the earlier spin has already been used,
        // so two more videos give 2.
        Assert.Equal(2, Manager(game).SpinsEarned);
    }

    [Fact]
    public void The_spin_button_waits_for_the_spin_offer_which_the_desktop_grants_at_once()
    {
        var game = OpenWheel();
        var spin = game.Get<Button>("Spin");
        var rotation = game.Get<Rotator2D>("Wheel");
        var angle = rotation.Angle;
        Assert.False(spin.Interactable);

        // No spin has been earned yet, so the click must leave the wheel's angle and the wallet
        // alone, even after time for a full spin.
        game.Click("Spin");
        game.Step(4f);
        Assert.False(game.IsShown("WheelRewardPanel"));
        Assert.Equal(angle, rotation.Angle);
        Assert.Equal((100, 50), Wallet(game));

        game.Click("SpinVideo");
        Assert.True(spin.Interactable);
        Assert.Same(spin, game.Registered<LuckyWheelManager>()!.SpinButton);
    }

    [Fact]
    public void On_a_phone_without_a_video_the_notice_shows_and_the_spin_stays_locked()
    {
        var game = OpenWheel(PlatformKind.Android);

        game.Click("SpinVideo");

        Assert.True(game.IsShown("NotAvailableAdPopUp"));
        Assert.False(game.Get<Button>("Spin").Interactable);
        game.Click("NotAvailableAdPopUpOk");
        Assert.False(game.IsShown("NotAvailableAdPopUp"));
    }

    [Fact]
    public void A_spin_before_the_needle_met_any_slice_pays_nothing_and_opens_the_panel_with_its_first_text()
    {
        var game = TestGame.Start("MainMenu");
        // The wheel panel isn't opened here, so no slice has met the needle and the session still
        // holds its starting name.
        Assert.Equal("Pos", game.Session.NeedlePosition);

        Manager(game).StopSpin();
        game.Frames(1);

        Assert.True(game.IsShown("WheelRewardPanel"));
        Assert.Equal("NO PRIZE THIS TIME", game.Text("WheelReward"));
        Assert.Equal("Pos", game.Session.NeedlePosition);
        Assert.Equal((100, 50), Wallet(game));
        Assert.Equal(0, Effects(game, "CoinsAnim") + Effects(game, "DiamondsAnim"));
    }

    /// <summary>
    /// Names must match a slice exactly: differences in case, a number past the last slice and a
    /// trailing space all count as no prize.
    /// </summary>
    [Theory]
    [InlineData("Pos")]
    [InlineData("package4")]
    [InlineData("PACKAGE1")]
    [InlineData("Package9")]
    [InlineData("Package4 ")]
    public void A_zone_name_that_is_no_slice_exactly_pays_nothing_and_keeps_the_last_message(string zone)
    {
        var game = OpenWheel();
        // A first paid stop leaves a message and one effect behind, so the test can tell that the
        // unknown zone changed neither.
        TurnTo(game, 1);
        Manager(game).StopSpin();
        game.Click("WheelRewardOk");
        var wallet = Wallet(game);

        Manager(game).GetLuckyGift(zone);
        game.Frames(1);

        Assert.True(game.IsShown("WheelRewardPanel"));
        Assert.Equal("YOU GOT 50 COINS", game.Text("WheelReward"));
        Assert.Equal(wallet, Wallet(game));
        Assert.Equal(1, Effects(game, "CoinsAnim"));
    }

    [Fact]
    public void A_frozen_clock_holds_the_spin_and_the_wheel_where_they_are()
    {
        var game = OpenWheel();
        // A draw of 0 gives the shortest spin, one second of turning, and half a second later the
        // clock is frozen in the middle of it.
        Manager(game).Random = new FixedDraw(0.0);
        game.Click("SpinVideo");
        game.Click("Spin");
        game.Step(0.5f);
        var rotation = game.Get<Rotator2D>("Wheel");
        game.Game.Clock.TimeScale = 0f;
        var angle = rotation.Angle;

        // Five seconds would outlast the whole spin if it were timed by anything other than the
        // scaled clock.
        game.Step(5f);
        Assert.Equal(angle, rotation.Angle);
        Assert.False(game.IsShown("WheelRewardPanel"));

        game.Game.Clock.TimeScale = 1f;
        game.StepUntil(() => game.IsShown("WheelRewardPanel"), 1f);
    }

    [Fact]
    public void The_needle_lights_the_top_prize_while_it_is_under_it_and_ticks_at_every_other_slice()
    {
        var game = OpenWheel();
        var clicks = game.Registered<SoundManager>()!.AudioSourceSounds!;
        TurnTo(game, 3);
        // The count is read after the wheel has been turned to slice 3, since that turn may tick
        // as well.
        var before = clicks.PlayCount;

        TurnTo(game, 4);
        Assert.True(game.IsShown("JackpotGlow"));
        Assert.Equal(before, clicks.PlayCount);

        TurnTo(game, 5);
        Assert.False(game.IsShown("JackpotGlow"));
        Assert.Equal(before + 1, clicks.PlayCount);

        TurnTo(game, 4);
        // The wheel is closed while the glow is lit, because closing must put it out without the
        // needle leaving the slice.
        game.Click("WheelClose");
        Assert.False(game.IsShown("JackpotGlow"));
    }

    [Fact]
    public void Escape_closes_the_wheel_and_a_second_escape_asks_to_exit()
    {
        var game = OpenWheel();

        game.Press(Key.Escape);
        Assert.False(game.IsShown("LuckyWheelPanel"));
        game.Press(Key.Escape);
        Assert.True(game.IsShown("ExitPanel"));
    }

    /// <summary>
    /// Only the awaited name, matched by case, gives Event and Exit. Other names give Wrong when
    /// CheckOthers is set, and they leave without a sound either way.
    /// </summary>
    [Theory]
    [InlineData("Key", false, "Event", "Exit")]
    [InlineData("Key", true, "Event", "Exit")]
    [InlineData("Other", true, "Wrong", "")]
    [InlineData("Other", false, "", "")]
    [InlineData("key", true, "Wrong", "")]
    public void MyEvents_relays_the_awaited_name_and_with_check_others_any_other(string entering, bool checkOthers, string onEnter, string onLeave)
    {
        var game = TestGame.Start("MainMenu");
        var (_, heard) = Relay(game, checkOthers);
        // The zone is created 50 units away, clear of the relay at the origin. Clearing the list
        // then drops the Enable heard at startup.
        var other = Zone(game, entering, new Vector2(50, 0));
        heard.Clear();

        other.Transform.LocalPosition = Vector3.Zero;
        // Contacts are found by the physics step, so moving the zone has no effect until frames
        // have run.
        game.Frames(2);
        var entered = string.Join(",", heard);
        heard.Clear();
        other.Transform.LocalPosition = new Vector3(50, 0, 0);
        game.Frames(2);

        Assert.Equal(onEnter, entered);
        Assert.Equal(onLeave, string.Join(",", heard));
    }

    [Fact]
    public void MyEvents_runs_its_show_and_hide_actions()
    {
        var game = TestGame.Start("MainMenu");
        var (events, heard) = Relay(game, checkOthers: false);
        Assert.Equal(["Enable"], heard);

        events.GameObject.SetActive(false);
        events.GameObject.SetActive(true);

        Assert.Equal(["Enable", "Disable", "Enable"], heard);
    }

    private static TestGame OpenWheel(PlatformKind platform = PlatformKind.Desktop)
    {
        var game = TestGame.Start("MainMenu", platform: platform);
        game.Click("LuckyWheel");
        // Confirms that the panel really opened, so a later failure isn't caused by a missed
        // click.
        Assert.True(game.IsShown("LuckyWheelPanel"));
        return game;
    }

    private static LuckyWheelManager Manager(TestGame game) => game.Registered<LuckyWheelManager>()!;

    // Stands the wheel with the middle of slice n under the needle, and lets a fixed step see it there.
    private static void TurnTo(TestGame game, int slice)
    {
        // The middle of slice n lies at n - 0.5 slices, and the wheel turns backwards to bring it
        // up: slice 1 needs -22.5 degrees and slice 4 needs -157.5.
        var degrees = -(slice - 0.5f) * SliceDegrees;
        game.Object("Wheel").Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        game.Frames(3);
    }

    /// <summary>
    /// Reads the stored amounts instead of the labels, so a payment that was shown but not saved
    /// would be noticed.
    /// </summary>
    private static (int Coins, int Diamonds) Wallet(TestGame game) =>
        (game.Store.GetInt(Constants.SAVEKEY_COINS), game.Store.GetInt(Constants.SAVEKEY_DIAMONDS));

    /// <summary>
    /// Counts instances by the "(Clone)" ending under MenuEffects and leaves out destroyed ones.
    /// </summary>
    private static int Effects(TestGame game, string name) =>
        game.Object("MenuEffects").Transform.Children.Count(c => c.GameObject.Name == name + "(Clone)" && !c.GameObject.IsDestroyed);

    // A relay awaiting "Key" on a small trigger at the origin; every action it runs is written down by name.
    private static (TriggerRelay Events, List<string> Heard) Relay(TestGame game, bool checkOthers)
    {
        var heard = new List<string>();
        var go = game.Game.CreateObject("Relay");
        go.AddComponent<CircleCollider2D>().IsTrigger = true;
        var events = go.AddComponent<TriggerRelay>();
        events.Name = "Key";
        events.CheckOthers = checkOthers;
        events.Enable.AddListener(() => heard.Add("Enable"));
        events.Disable.AddListener(() => heard.Add("Disable"));
        events.TriggerEvent.AddListener(() => heard.Add("Event"));
        events.TriggerExit.AddListener(() => heard.Add("Exit"));
        events.TriggerEnterWrong.AddListener(() => heard.Add("Wrong"));
        // Enable fires during this frame, after the listeners have been attached, which is how the
        // list comes to hold its first entry.
        game.Frames(1);
        return (events, heard);
    }

    private static GameObject Zone(TestGame game, string name, Vector2 at)
    {
        var go = game.Game.CreateObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.AddComponent<CircleCollider2D>();
        game.Frames(1);
        return go;
    }

    /// <summary>A draw that always gives the same number, to pick the spin's length exactly.</summary>
    private sealed class FixedDraw(double value) : Random
    {
        public override double NextDouble() => value;

        /// <summary>
        /// Next draws from Sample in a class derived from Random, so both methods are overridden to
        /// keep the value fixed.
        /// </summary>
        protected override double Sample() => value;
    }
}
