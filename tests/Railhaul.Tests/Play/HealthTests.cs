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
        health.Fill = null;
        rig.Wake();

        for (var hit = 0; hit < 4; hit++)
        {
            health.DecreaseHealth();
            Assert.Equal(hit == 3 ? 1 : 0, rig.Flow.Fails);
        }
    }
}
