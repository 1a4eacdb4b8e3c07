/*
 * Checks the badges and the coin and diamond effects: how many copies appear, how long they stay,
 * what they pay and whether a repeated showing allocates memory. Rig starts the menu scene and
 * adds the effects to a canvas of their own; Copies then counts what stands under the Effects
 * object, while the store shows the payments.
 */
using Railhaul.Play;
using Railhaul.Scenes;
using Railhaul.State;
using Railhaul.Testing;
using Railhaul.Tests.Testing;
using Railhaul.Ui;

namespace Railhaul.Tests.Play;

public class InstantiateEffectsTests
{
    private static (TestGame Game, InstantiateEffects Effects) Rig()
    {
        var game = TestGame.Start("MainMenu");
        var ui = new UiKit(game.Game);
        var effects = EffectPrefabs.Add(ui, ui.Canvas("EffectsCanvas", 10).Transform);
        // The frame lets the newly added effects wake before a test calls them.
        game.Frames(1);
        return (game, effects);
    }

    /// <summary>
    /// Only direct children with the clone suffix count, so a copy that has finished must no longer
    /// be found there.
    /// </summary>
    private static int Copies(TestGame game, string name) =>
        game.Get<Railhaul.Platform.UI.RectTransform>("Effects").Transform.Children.Count(c => c.GameObject.Name == name + "(Clone)" && !c.GameObject.IsDestroyed);

    [Fact]
    public void The_speed_badge_comes_once_per_level_run()
    {
        var (game, effects) = Rig();
        var sounds = game.Registered<SoundManager>()!.AudioSourceSounds!;
        var before = sounds.PlayCount;

        effects.GenerateSpeedBadge();
        effects.GenerateSpeedBadge();

        Assert.Equal(1, Copies(game, "SpeedBadge"));
        Assert.Equal(1, Copies(game, "CoinsAnim"));
        // The totals start at 100 coins, as the test of the coin effect alone shows, and one badge
        // pays 50; the second call adds neither coins nor a copy.
        Assert.Equal(150, game.Store.GetInt("Total Coins"));
        Assert.Equal(before + 2, sounds.PlayCount);
        Assert.True(effects.Once);
    }

    [Fact]
    public void Great_turn_badges_pay_every_time()
    {
        var (game, effects) = Rig();

        effects.GenerateGreatTurnBadge();
        effects.GenerateGreatTurnBadge();
        effects.GenerateGreatTurnBadge();

        Assert.Equal(3, Copies(game, "GreatTurnBadge"));
        Assert.Equal(3, Copies(game, "CoinsAnim"));
        // Each badge pays 50, so 100 + 3 * 50 = 250.
        Assert.Equal(250, game.Store.GetInt("Total Coins"));
    }

    [Fact]
    public void A_coin_effect_alone_pays_nothing_and_vanishes_after_four_seconds_even_when_frozen()
    {
        var (game, effects) = Rig();
        // With scaled time stopped, the copies can only vanish if their lifetime is counted in
        // unscaled time.
        game.Game.Clock.TimeScale = 0f;

        effects.GenerateCoinsEffect();
        effects.GenerateDiamondssEffect();
        // The two steps add up to 4.1 s and so look at the copies on either side of the
        // four-second mark.
        game.Step(3.9f);
        Assert.Equal(1, Copies(game, "CoinsAnim"));
        game.Step(0.2f);

        Assert.Equal(0, Copies(game, "CoinsAnim"));
        Assert.Equal(0, Copies(game, "DiamondsAnim"));
        Assert.Equal(100, game.Store.GetInt("Total Coins"));
        Assert.Equal(50, game.Store.GetInt("Total Diamonds"));
    }

    [Fact]
    public void The_first_speed_badge_lasts_two_seconds()
    {
        var (game, effects) = Rig();

        effects.GenerateSpeedBadge();
        game.Step(1.9f);
        Assert.Equal(1, Copies(game, "SpeedBadge"));
        game.Step(0.2f);
        Assert.Equal(0, Copies(game, "SpeedBadge"));
        // The coins that came with the badge live for four seconds, so at 2.1 s they are still
        // there.
        Assert.Equal(1, Copies(game, "CoinsAnim"));
    }

    [Fact]
    public void A_copy_shown_again_starts_as_a_fresh_one_and_builds_nothing()
    {
        var (game, effects) = Rig();
        effects.Prebuild();
        game.Frames(1);

        effects.GenerateGreatTurnBadge();
        game.Step(0.2f);
        // Both looks are taken 0.2 s after the showing, because the pieces move and fade and can
        // only be compared at the same age.
        var first = Look(game);
        game.Step(4.1f);
        Assert.Equal(0, Copies(game, "GreatTurnBadge"));
        Assert.Equal(0, Copies(game, "CoinsAnim"));

        // Shown again after its fade and flight, it must not keep the faded alpha or the far position.
        effects.GenerateGreatTurnBadge();
        game.Step(0.2f);
        Assert.Equal(first, Look(game));
        Assert.Equal(1, Copies(game, "GreatTurnBadge"));
        Assert.Equal(1, Copies(game, "CoinsAnim"));

        // Lets the second showing run out, so the measured run begins with no copy on show.
        game.Step(4.1f);
        var allocated = Allocations.OfSteadyRun(() =>
        {
            effects.GenerateGreatTurnBadge();
            effects.GenerateSpeedBadge();
            // Outlasting the four-second coins inside the measured action brings showing,
            // animation and removal into the count.
            game.Step(4.1f);
        });
        Assert.Equal(0, allocated);
    }

    // The shown copies' pieces: where each is, how big, and how opaque.
    private static string Look(TestGame game)
    {
        var parts = new List<Railhaul.Platform.UI.Graphic>();
        game.Get<Railhaul.Platform.UI.RectTransform>("Effects").GameObject.GetComponentsInChildren(parts);
        return string.Join("; ", parts.Select(p => $"{p.GameObject.Name} {p.GetComponent<Railhaul.Platform.UI.RectTransform>()!.AnchoredPosition} {p.GetComponent<Railhaul.Platform.UI.RectTransform>()!.SizeDelta} {p.Color.A}"));
    }
}
