/*
 * Takes health from the registered Health in a running driving scene, then looks up the flash,
 * amount text, Hud and sound source by name. The first test follows one hit until everything is
 * back at rest; the second checks the same settling after the run has failed.
 */
using System.Numerics;
using Railhaul.Platform.Audio;
using Railhaul.Platform.UI;
using Railhaul.Play;
using Railhaul.Tests.Driving;

namespace Railhaul.Tests.Play;

public class HitWarningTests
{
    [Fact]
    public void A_hit_flashes_the_edge_shows_the_health_taken_shakes_the_gauges_and_knocks_then_all_settles()
    {
        var game = DrivingScene.Start(1, 6);
        game.Step(0.5f);
        var hud = game.Get<RectTransform>("Hud");
        var rest = hud.AnchoredPosition;
        var sounds = game.Get<AudioSource>("Sounds");
        // Counted after the opening half second, so that the later difference of one belongs to
        // the hit.
        var played = sounds.PlayCount;
        Assert.False(game.IsShown("HitFlash"));
        Assert.False(game.IsShown("HitAmount"));

        game.Registered<Health>()!.DecreaseHealth(HitCause.Truck);
        game.Frames(3);

        Assert.True(game.IsShown("HitFlash"));
        Assert.True(game.IsShown("HitAmount"));
        Assert.Equal("-25", game.Text("HitAmount"));
        Assert.NotEqual(rest, hud.AnchoredPosition);
        Assert.Equal(played + 1, sounds.PlayCount);

        // The extra 0.2 s carries the run just past the end of the warning.
        game.Step(HitWarning.AmountSeconds + 0.2f);

        Assert.False(game.IsShown("HitFlash"));
        Assert.False(game.IsShown("HitAmount"));
        Assert.Equal(rest, hud.AnchoredPosition);
        Assert.Equal(75f, game.Run.Health);
    }

    [Fact]
    public void The_warning_plays_out_over_the_fail_panel_of_the_last_hit()
    {
        var game = DrivingScene.Start(1, 6);
        game.Step(0.5f);
        var health = game.Registered<Health>()!;
        // These hits freeze the clock, so the warning can only finish if it runs on unscaled time.
        for (var i = 0; i < 4; i++)
        {
            health.DecreaseHealth(HitCause.FallenLoad);
        }

        Assert.Equal(0f, game.Game.Clock.TimeScale);
        Assert.Equal("Wrecked by 4 fallen loads.", game.Text("FailText"));
        game.Step(HitWarning.AmountSeconds + 0.2f);

        Assert.False(game.IsShown("HitFlash"));
        Assert.Equal(Vector2.Zero, game.Get<RectTransform>("Hud").AnchoredPosition);
    }
}
