/*
 * A train at full throttle is run until it fails, to check that the speed-limit banner leaves time
 * to react and that the fail waits for the grace.
 */
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Physics;
using Railhaul.Platform.UI;
using Railhaul.Play;

namespace Railhaul.Tests.Driving;

public class LimitWatchTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void At_full_throttle_the_banner_comes_well_before_the_limit_and_the_fail_a_grace_after_it(int environment, int level)
    {
        var game = DrivingScene.Start(environment, level);
        game.Drag("Throttle", 1f);
        var cart = game.Cart();
        float? warned = null;
        float? judged = null;
        var limits = Enumerable.Range(0, ContentLibrary.Default.Level(environment, level)!.Track.SpeedLimits.Length)
            .Select(i => game.Get<BoxCollider>("SpeedLimit " + i)).ToList();

        // Both times are noted inside the condition, which is evaluated as the game steps; ??=
        // keeps the first moment. A zone counts as having judged the train once its collider is
        // off.
        game.StepUntil(() =>
        {
            warned ??= game.IsShown("SpeedLimitBanner") ? game.Game.Clock.Time : null;
            judged ??= limits.Any(z => !z.Enabled) ? game.Game.Clock.Time : null;
            return game.Run.IsOver;
        }, 120f);

        Assert.True(warned is not null && judged is not null, $"warned {warned}, judged {judged}");
        Assert.True(judged - warned >= LimitWatch.ReactSeconds, $"the banner came {judged - warned:0.00} s before the limit");
        Assert.Equal(FailReason.Overspeed, game.Run.FailReason);
        // The 0.05 s of slack absorbs the frame steps.
        Assert.True(game.Game.Clock.Time - judged >= PlayerCart.Grace - 0.05f);
        Assert.True(cart.speed >= PlayerCart.OverSpeed);
    }
}
