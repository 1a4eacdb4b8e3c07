/*
 * Checks how hits wear down a run: each DecreaseHealth takes 25 from the run's health, updates the
 * bar if there is one, raises Hit, and from the fourth hit on reports a fail to the rig's flow,
 * which counts the fails and keeps the last reason and words. The component is added before Wake
 * starts it.
 */
using Railhaul.Play;

namespace Railhaul.Tests.Play;

public class HealthTests
{
    [Fact]
    public void Four_hits_empty_the_bar_and_fail_the_level_and_every_further_hit_fails_it_again()
    {
        var rig = PlayRig.Start();
        var health = rig.AddHealth();
        rig.Wake();
        var steps = new List<(float Health, float Fill, int Fails)>();

        for (var hit = 0; hit < 6; hit++)
        {
            health.DecreaseHealth();
            steps.Add((rig.Test.Run.Health, health.Fill!.FillAmount, rig.Flow.Fails));
        }

        // Health goes on below zero, to -50 after six hits, while the bar's fill stops at 0.
        Assert.Equal(new[] { (75f, 0.75f, 0), (50f, 0.5f, 0), (25f, 0.25f, 0), (0f, 0f, 1), (-25f, 0f, 2), (-50f, 0f, 3) }, steps);
    }

    [Fact]
    public void A_run_starts_with_full_health()
    {
        var rig = PlayRig.Start();
        var health = rig.AddHealth();

        rig.Wake();
        Assert.Equal(100f, rig.Test.Run.Health);
        health.DecreaseHealth();

        Assert.Same(health, rig.Test.Registered<Health>());
        Assert.Equal(0.75f, health.Fill!.FillAmount);
        Assert.Equal(0, rig.Flow.Fails);
    }

    [Fact]
    public void Without_a_bar_the_fail_still_comes_on_the_fourth_hit()
    {
        var rig = PlayRig.Start();
        var health = rig.AddHealth();
        // Removed before Wake, so neither the start nor a hit may rely on a bar.
        health.Fill = null;
        rig.Wake();

        for (var hit = 0; hit < 4; hit++)
        {
            health.DecreaseHealth();
            Assert.Equal(hit == 3 ? 1 : 0, rig.Flow.Fails);
        }
    }

    [Fact]
    public void Each_hit_is_told_at_once_with_its_amount_and_cause_and_the_wreck_names_what_did_it()
    {
        var rig = PlayRig.Start();
        var health = rig.AddHealth();
        rig.Wake();
        var told = new List<(float, HitCause)>();
        // Hit carries the amount lost and the cause, once per hit and in order. The same causes
        // are then counted for the fail message.
        health.Hit += (amount, cause) => told.Add((amount, cause));

        health.DecreaseHealth(HitCause.FallenLoad);
        health.DecreaseHealth(HitCause.Truck);
        health.DecreaseHealth(HitCause.FallenLoad);
        health.DecreaseHealth(HitCause.FallenLoad);

        Assert.Equal([(25f, HitCause.FallenLoad), (25f, HitCause.Truck), (25f, HitCause.FallenLoad), (25f, HitCause.FallenLoad)], told);
        Assert.Equal(FailReason.Health, rig.Flow.LastReason);
        Assert.Equal("Wrecked by 3 fallen loads and a truck at a crossing.", rig.Flow.LastWords);
    }

    /// <summary>
    /// Equal causes are counted together: one reads as "a", more as a number with the plural.
    /// Commas part the groups, with "and" before the last, and an empty list falls back to
    /// "damage".
    /// </summary>
    [Theory]
    [InlineData(new[] { "truck" }, "Wrecked by a truck at a crossing.")]
    [InlineData(new[] { "truck", "truck" }, "Wrecked by 2 trucks at crossings.")]
    [InlineData(new[] { "load", "knock", "truck", "load" }, "Wrecked by 2 fallen loads, a knock and a truck at a crossing.")]
    [InlineData(new string[0], "Wrecked by damage.")]
    public void The_wreck_is_told_in_plain_words(string[] hits, string words)
    {
        var causes = hits.Select(h => h switch { "truck" => HitCause.Truck, "load" => HitCause.FallenLoad, _ => HitCause.Knock }).ToList();

        Assert.Equal(words, HitCause.Wrecked(causes));
    }
}
