/*
 * The cart's speed handling is checked at its boundaries: the readout, the red warning, the speed
 * badge and the judgement at a limit. Most tests freeze the clock, write a speed to the cart and
 * call its step or judgement by hand, so the result depends on that speed and on what earlier
 * calls left behind. The last one lets the train drive and measures the banner in game time.
 */
using Railhaul.Driving;
using Railhaul.Platform.Rendering;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class SpeedStepTests
{
    /// <summary>Desert level 1 with the clock frozen, so only the steps a test calls change the cart's speed.</summary>
    private static (TestGame Game, PlayerCart Cart) Level()
    {
        var game = DrivingScene.Start(1, 1);
        game.Game.Clock.TimeScale = 0f;
        return (game, game.Get<PlayerCart>("Train"));
    }

    /// <summary>
    /// The rows at 0.24 and 0.25 pin the rounding: doubled they are 0.48 and 0.5, and the half goes
    /// up to 01. 4.75 doubles to 9.5 and shows 10.
    /// </summary>
    [Theory]
    [InlineData(7.3f, "15")]
    [InlineData(3.1f, "06")]
    [InlineData(52f, "104")]
    [InlineData(0f, "00")]
    [InlineData(0.24f, "00")]
    [InlineData(0.25f, "01")]
    [InlineData(4.75f, "10")]
    [InlineData(30f, "60")]
    [InlineData(600f, "1200")]
    public void The_readout_shows_twice_the_speed_rounded_with_at_least_two_digits(float speed, string shown)
    {
        Assert.Equal(shown, SpeedReadout.Text(speed));

        var (game, cart) = Level();
        cart.speed = speed;
        cart.SpeedStep();
        Assert.Equal(shown, game.Text("SpeedText"));
    }

    [Fact]
    public void Over_30_the_readout_turns_red_with_the_warning_below_white_without_and_exactly_30_keeps_either()
    {
        var (game, cart) = Level();
        var text = game.Get<Railhaul.Platform.UI.Text>("SpeedText");
        (Color, bool) After(float speed)
        {
            // The calls build on one another: 30 is white when coming from white, but stays red
            // after 30.1, and it takes 29.9 to clear it.
            cart.speed = speed;
            cart.SpeedStep();
            return (text.Color, game.IsShown("OverSpeedWarning"));
        }

        Assert.Equal((Color.White, false), After(30f));
        Assert.Equal((Color.Red, true), After(30.1f));
        Assert.Equal((Color.Red, true), After(30f));
        Assert.Equal("60", text.Value);
        Assert.Equal((Color.White, false), After(29.9f));
    }

    [Fact]
    public void The_speed_badge_comes_once_a_level_above_10_and_not_at_10()
    {
        var (game, cart) = Level();
        var coins = game.Store.GetInt(Constants.SAVEKEY_COINS);

        cart.speed = 10f;
        cart.SpeedStep();
        Assert.Equal(coins, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.False(game.Registered<InstantiateEffects>()!.Once);

        cart.speed = 10.1f;
        cart.SpeedStep();
        // Three steps above 10 follow in all, the last at 25, yet the coins rise by a single 50.
        cart.SpeedStep();
        cart.speed = 25f;
        cart.SpeedStep();

        Assert.Equal(coins + 50, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.True(game.IsShown("SpeedBadge(Clone)"));
        Assert.True(game.Registered<InstantiateEffects>()!.Once);
    }

    /// <summary>
    /// The boundary belongs to the failing side: 29.9 is paid, exactly 30 is not.
    /// </summary>
    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30f, true)]
    [InlineData(33f, true)]
    public void The_judgement_pays_below_30_and_from_30_starts_the_grace_instead_of_failing_at_once(float speed, bool over)
    {
        var (game, cart) = Level();
        var coins = game.Store.GetInt(Constants.SAVEKEY_COINS);
        cart.speed = speed;

        cart.JudgeSpeedLimit();
        game.Frames(1);

        Assert.False(game.IsShown("FailPanel"));
        Assert.False(game.Run.Failed);
        // -1 means that no grace is running and 0 that it has just begun; with the clock frozen it
        // stays at 0 through the frame.
        Assert.Equal(over ? 0f : -1f, cart.OverLimitFor);
        Assert.Equal(over ? coins : coins + 50, game.Store.GetInt(Constants.SAVEKEY_COINS));
        Assert.Equal(over ? 0 : 1, game.Copies("GreatTurnBadge"));
    }

    [Fact]
    public void Without_a_driving_screen_the_speed_step_does_nothing_and_the_judgement_still_works()
    {
        var (game, cart) = Level();
        cart.Playui = null;
        // 40 would turn the readout red, so an unchanged screen shows that the step did nothing.
        cart.speed = 40f;

        cart.SpeedStep();
        Assert.Equal("00", game.Text("SpeedText"));
        Assert.False(game.IsShown("OverSpeedWarning"));

        cart.JudgeSpeedLimit();
        Assert.Equal(0f, cart.OverLimitFor);
    }

    [Fact]
    public void The_speed_limit_banner_comes_up_as_the_train_reaches_its_zone_and_goes_three_seconds_of_game_time_later()
    {
        var game = DrivingScene.Start(1, 1);
        // Watches on the banner zones give the moment of entry, from which the three seconds are
        // measured.
        var zones = game.Numbered("SpeedBanner ").Select(g => g.AddComponent<TrainEntry>()).ToArray();
        Assert.NotEmpty(zones);
        Assert.False(game.IsShown("SpeedLimitBanner"));
        game.Drag("Throttle", 0.4f);

        game.StepUntil(() => zones.Any(z => z.FirstAt is not null), 60f);
        Assert.True(game.IsShown("SpeedLimitBanner"));
        // Single also requires that the train has entered no second banner zone by now.
        var shownAt = zones.Single(z => z.FirstAt is not null).FirstAt!.Value;

        // Frozen, the banner stays whatever the wall clock does; then it goes 3 s of game time after it came.
        game.Game.Clock.TimeScale = 0f;
        game.Frames(300);
        Assert.True(game.IsShown("SpeedLimitBanner"));
        game.Game.Clock.TimeScale = 1f;
        game.StepUntil(() => !game.IsShown("SpeedLimitBanner"), 5f);
        Assert.InRange(game.Game.Clock.Time - shownAt, SpeedLimitBanner.ShowFor - 0.05f, SpeedLimitBanner.ShowFor + 0.1f);
    }
}
