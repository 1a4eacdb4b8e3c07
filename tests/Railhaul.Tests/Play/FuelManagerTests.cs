/*
 * Pins the timing of the fuel drain on a small rig that holds one run, its clock and its save
 * store. A test starts the rig with a stored fuel amount, adds the fuel component, calls Wake to
 * start it, then moves play time with StepTo and reads the stored fuel, the run's flags and the
 * popups. The drain goes by play time: the first unit leaves after two seconds and the next ones
 * three seconds apart, so stopping the clock stops the schedule too.
 */
using Railhaul.State;

namespace Railhaul.Tests.Play;

public class FuelManagerTests
{
    [Fact]
    public void The_drain_starts_two_seconds_in_and_takes_a_unit_every_three_seconds_until_dry()
    {
        // Three units leave at 2, 5 and 8 seconds, so the tank is dry at 8, not at 9.
        var rig = PlayRig.Start(fuel: 3);
        rig.AddFuel();
        rig.Wake();
        var seen = new List<(double At, int Fuel)>();

        // Samples lie 0.05 seconds either side of a drain step, so a step that comes early or late
        // shows up without the test relying on an exact frame.
        foreach (var at in new[] { 1.95, 2.05, 4.95, 5.05, 7.95 })
        {
            rig.StepTo(at);
            seen.Add((at, rig.Store.GetInt(Constants.SAVEKEY_FUEL)));
        }

        Assert.Equal(new[] { (1.95, 3), (2.05, 2), (4.95, 2), (5.05, 1), (7.95, 1) }, seen);
        Assert.Equal("1", rig.Test.Text("FuelPercent"));
        Assert.False(rig.IsShown("FuelPopUp"));
        Assert.Equal(1f, rig.Game.Clock.TimeScale);

        rig.StepTo(8.05);

        Assert.Equal(0, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.Equal("0", rig.Test.Text("FuelPercent"));
        Assert.True(rig.IsShown("FuelPopUp"));
        Assert.True(rig.IsShown("FuelEmpty"));
        Assert.True(rig.Test.Run.FuelEnded);
        Assert.True(rig.Test.Run.OutOfFuel);
        Assert.Equal(0f, rig.Game.Clock.TimeScale);
    }

    /// <summary>
    /// With 100 units the last one leaves at 2 + 99 × 3 = 299 seconds, and the two samples bracket
    /// that moment.
    /// </summary>
    [Fact]
    public void A_full_tank_lasts_two_hundred_and_ninety_nine_seconds()
    {
        var rig = PlayRig.Start(fuel: 100);
        rig.AddFuel();
        rig.Wake();

        rig.StepTo(298.95);
        Assert.Equal(1, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.False(rig.Test.Run.FuelEnded);

        rig.StepTo(299.05);
        Assert.Equal(0, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.True(rig.Test.Run.FuelEnded);
    }

    /// <summary>
    /// FuelEnded is already true after Wake, but the popup and the stopped clock wait for the first
    /// step at two seconds. The stored amount stays as it was, so -4 remains -4 and is neither
    /// lowered nor raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void An_empty_tank_holds_the_throttle_from_the_start_and_runs_dry_at_the_first_step_without_going_lower(int fuel)
    {
        var rig = PlayRig.Start(fuel: fuel);
        rig.AddFuel();
        rig.Wake();

        Assert.True(rig.Test.Run.FuelEnded);
        rig.StepTo(1.95);
        Assert.False(rig.IsShown("FuelPopUp"));
        rig.StepTo(2.05);

        Assert.Equal(fuel, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.True(rig.IsShown("FuelPopUp"));
        Assert.Equal(0f, rig.Game.Clock.TimeScale);
    }

    [Fact]
    public void A_refuel_without_revive_burns_nothing_and_revive_restarts_the_same_cadence()
    {
        var rig = PlayRig.Start(fuel: 1);
        var fuel = rig.AddFuel();
        rig.Wake();
        rig.StepTo(2.05);
        Assert.True(rig.Test.Run.FuelEnded);

        // What a refuel offer does: fill the tank and let the clock run.
        rig.Store.SetInt(Constants.SAVEKEY_FUEL, 100);
        // The dry tank stopped the clock, so it has to run again to show that the drain itself has
        // ended: 18 seconds of play burn nothing until Revive.
        rig.Game.Clock.TimeScale = 1f;
        rig.StepTo(20);
        Assert.Equal(100, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.True(rig.Test.Run.FuelEnded);

        fuel.Revive();
        Assert.False(rig.Test.Run.FuelEnded);
        Assert.False(rig.Test.Run.OutOfFuel);
        Assert.Equal(1f, rig.Game.Clock.TimeScale);
        Assert.True(rig.IsShown("FuelPopUp"));
        Assert.True(rig.IsShown("FuelEmpty"));
        // Revive starts the schedule anew, so the following times count from here: 99 after two
        // seconds, 98 after five.
        var revivedAt = rig.Elapsed;

        rig.StepTo(revivedAt + 1.95);
        Assert.Equal(100, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        rig.StepTo(revivedAt + 2.05);
        Assert.Equal(99, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        rig.StepTo(revivedAt + 5.05);
        Assert.Equal(98, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
    }

    /// <summary>
    /// Steps at 2, 5, 8 and 11 seconds take four units, 50 to 46. Schedules that piled up with each
    /// Revive would take several units per step.
    /// </summary>
    [Fact]
    public void A_second_revive_while_draining_keeps_one_unit_every_three_seconds()
    {
        var rig = PlayRig.Start(fuel: 50);
        var fuel = rig.AddFuel();
        rig.Wake();

        fuel.Revive();
        fuel.Revive();
        rig.StepTo(11.05);

        Assert.Equal(46, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
    }

    [Fact]
    public void A_frozen_clock_burns_no_fuel_and_holds_the_countdown()
    {
        var rig = PlayRig.Start(fuel: 50);
        rig.AddFuel();
        var countDown = rig.AddCountDown(1, 120f);
        rig.Wake();
        rig.StepTo(2.5);
        Assert.Equal(49, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        var left = countDown.TimeSetting[0].Timer;

        rig.Game.Clock.TimeScale = 0f;
        // Thirty seconds at time scale 0 would cost ten units if the schedule ignored the clock.
        rig.Test.Step(30);
        Assert.Equal(49, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.Equal(left, countDown.TimeSetting[0].Timer);

        // The schedule stood still: the next unit is still three seconds of play after the first.
        rig.Game.Clock.TimeScale = 1f;
        rig.StepTo(4.95);
        Assert.Equal(49, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        rig.StepTo(5.05);
        Assert.Equal(48, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
    }

    [Fact]
    public void Leaving_a_dry_level_keeps_the_throttle_off_in_the_next_run_which_runs_dry_at_its_first_step()
    {
        var rig = PlayRig.Start(fuel: 1);
        rig.AddFuel();
        rig.Wake();
        rig.StepTo(2.05);
        Assert.True(rig.Test.Run.FuelEnded);

        // The clock still stands at 0 from the dry tank, and the next run could not reach its
        // first step that way. The stored fuel of 0 is what carries over and sets FuelEnded in the
        // new run.
        rig.Game.Clock.TimeScale = 1f;
        rig.Game.Scenes.LoadScene("MainMenu");
        rig.Test.Frames(2);
        rig.Game.CreateObject("LevelRun").AddComponent<Railhaul.Play.LevelRun>();
        rig.AddFuel();
        rig.Wake();

        Assert.True(rig.Test.Run.FuelEnded);
        Assert.False(rig.IsShown("FuelPopUp"));
        rig.StepTo(2.05);
        Assert.Equal(0, rig.Store.GetInt(Constants.SAVEKEY_FUEL));
        Assert.True(rig.IsShown("FuelPopUp"));
        Assert.Equal(0f, rig.Game.Clock.TimeScale);
    }
}
