/*
 * Drives built levels to check what station stops, junction stops and speed limit zones do to the
 * train and its controls. The stop tests set the throttle by drag or key, step the game until
 * StopPanel0 shows, then answer by button or key and look at the cart, the points and the panels.
 * The speed limit test skips the drive: it sets the cart down short of the zone at a chosen speed,
 * so the result hangs on that speed and the braking after it.
 */
using Railhaul.Driving;
using Railhaul.Platform.Input;
using Railhaul.Platform.Track;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class StopAndJunctionTests
{
    [Fact]
    public void A_station_stop_brakes_the_train_to_a_halt_holds_it_and_gives_the_throttle_back_on_departure()
    {
        var game = DrivingScene.Start(1, 1);
        var cart = game.Cart();
        game.Drag("Throttle", 0.5f);

        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);
        // The stop takes the controls as soon as its panel shows, before the train has halted: the
        // throttle is hidden and already back at 0.
        Assert.False(game.IsShown("ThrottlePanel"));
        Assert.Equal(0f, game.Get<Railhaul.Platform.UI.Slider>("Throttle").Value);
        game.UntilStopped();
        var halted = cart.Transform.Position;
        game.Step(3f);
        Assert.Equal(halted, cart.Transform.Position);

        game.Press(Key.Space);

        Assert.False(game.IsShown("StopPanel0"));
        Assert.True(game.IsShown("ThrottlePanel"));
        Assert.True(game.Get<TrainStop>("Stop 0").Served);
    }

    [Fact]
    public void Wagons_rolling_into_a_served_stop_do_not_stop_the_train_again()
    {
        var game = DrivingScene.Start(1, 1);
        game.Drag("Throttle", 0.5f);
        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);
        game.UntilStopped();
        game.Click("Depart0");

        game.Drag("Throttle", 0.4f);
        var throttle = game.Get<Railhaul.Platform.UI.Slider>("Throttle");
        // Read back after the drag, so the test needs no knowledge of the slider's range; the
        // later check that it is above 0 keeps the comparison from passing on a zeroed throttle.
        var set = throttle.Value;
        game.Step(8f);

        // A stop taking the train again would zero the throttle and hide it behind its panel.
        Assert.False(game.IsShown("StopPanel0"));
        Assert.True(game.IsShown("ThrottlePanel"));
        Assert.True(set > 0f);
        Assert.Equal(set, throttle.Value);
        Assert.True(game.Cart().speed > 10f);
    }

    [Theory]
    [InlineData("LineLeft0", 0, 3)]
    [InlineData("LineRight0", 1, 5)]
    public void At_the_junction_stop_the_player_picks_a_line_before_departing_and_the_train_takes_it(string button, int position, int line)
    {
        var game = DrivingScene.Start(1, 2);
        var cart = game.Cart();
        var points = game.Get<TrackJunction>("Points 2");
        game.Drag("Throttle", 0.45f);
        game.StepUntil(() => game.IsShown("StopPanel0"), 30f);
        game.UntilStopped();
        Assert.False(game.Get<Railhaul.Platform.UI.Button>("Depart0").Interactable);

        game.Click(button);
        Assert.Equal(position, points.Position);
        Assert.True(game.Get<Railhaul.Platform.UI.Button>("Depart0").Interactable);
        game.Click("Depart0");
        game.Drag("Throttle", 0.4f);
        // The first piece that is not Track 2 shows which way the points sent the cart: position 0
        // leads to Track 3, position 1 to Track 5.
        game.StepUntil(() => cart.CurrentPiece!.Name != "Track 2", 20f);

        Assert.Equal("Track " + line, cart.CurrentPiece!.Name);
        Assert.Equal(position, points.Blend);

        // The left line leads to the goal; the right one runs into the dead end.
        game.StepUntil(() => game.IsShown(line == 3 ? "SuccessPanel" : "FailPanel"), 40f);
    }

    [Fact]
    public void Keys_pick_the_line_and_depart()
    {
        var game = DrivingScene.Start(1, 2);
        var points = game.Get<TrackJunction>("Points 2");
        game.Input.SetKey(Key.W, true);
        game.Step(1f);
        game.Input.SetKey(Key.W, false);
        game.StepUntil(() => game.IsShown("StopPanel0"), 40f);

        // Space departs once a line has been picked, so here it must leave the panel up. D then
        // sets position 1, A changes it back to 0, and the same key now releases the train.
        game.Press(Key.Space);
        Assert.True(game.IsShown("StopPanel0"));
        game.Press(Key.D);
        Assert.Equal(1, points.Position);
        game.Press(Key.A);
        Assert.Equal(0, points.Position);
        game.Press(Key.Space);
        Assert.False(game.IsShown("StopPanel0"));
    }

    [Theory]
    [InlineData(14f, 14f, false)]
    [InlineData(33f, 33f, true)]
    [InlineData(33f, 0f, false)]
    public void A_speed_limit_zone_judges_the_train_once_and_fails_it_only_when_still_over_after_the_grace(float speed, float brakeTo, bool fails)
    {
        var game = DrivingScene.Start(1, 2);
        game.Step(1.1f);
        var cart = game.Cart();
        var coins = game.Store.GetInt(Constants.SAVEKEY_COINS);
        var limit = game.Get<TrackPiece>("Track 7");
        var before = game.Get<TrackPiece>("Track 6");
        game.Get<TrackJunction>("Points 2").SwitchTo(1, immediate: true);
        foreach (var piece in new[] { before, limit })
        {
            // Push and brake get the same target, so the pieces hold the cart at the test speed on
            // its way to the zone.
            piece.Acceleration.TargetSpeed = speed;
            piece.Brake.TargetSpeed = speed;
        }

        cart.PlaceAt(before, 10f);
        cart.Body.SignedSpeed = speed;
        var zone = game.Get<Railhaul.Platform.Physics.BoxCollider>("SpeedLimit 0");
        // The zone switches its collider off once it has judged, which marks the moment; being
        // over the limit must not fail the level yet.
        game.StepUntil(() => !zone.Enabled, 10f);
        Assert.True(game.Run is { Failed: false }, "failed on entering the zone");

        // The driver brakes as the zone judges; the grace runs out a second later.
        foreach (var piece in new[] { before, limit, game.Get<TrackPiece>("Track 8") })
        {
            piece.Acceleration.TargetSpeed = brakeTo;
            piece.Brake.TargetSpeed = brakeTo;
        }

        game.Step(PlayerCart.Grace + 0.5f);

        Assert.Equal(fails, game.IsShown("FailPanel"));
        Assert.Equal(fails ? FailReason.Overspeed : FailReason.None, game.Run.FailReason);
        // The badge hangs on the speed at judging, not on the outcome: a cart entering at 33 and
        // braking to 0 escapes the fail but gets no badge, while one at 14 gets it. Both still end
        // with at least 50 more coins.
        Assert.Equal(speed > PlayerCart.OverSpeed ? 0 : 1, game.Copies("GreatTurnBadge"));
        if (!fails)
        {
            Assert.True(game.Store.GetInt(Constants.SAVEKEY_COINS) >= coins + 50);
        }
    }
}
