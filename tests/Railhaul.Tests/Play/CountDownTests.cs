/*
 * Checks the level countdown: its text and bar, the moment time runs out, reviving, and the star
 * rating. A test builds a scene with PlayRig, adds a countdown with a level number and starting
 * times, and calls Wake, which also runs the first frame. Time then passes in frames of game time,
 * so a stopped clock stops the countdown too. Time-out comes with one second or less left, not at
 * zero; it freezes the clock and opens panels, and only Revive puts the countdown back to work.
 */
using Railhaul.Play;
using Railhaul.State;

namespace Railhaul.Tests.Play;

public class CountDownTests
{
    /// <summary>
    /// Wake has already taken one frame off the time. Thus 60 becomes about 59.98 and is cut to
    /// 0:59.9, where rounding would show 1:00.0. Minutes run on past 99 without turning into hours:
    /// 6100 seconds give 101:39.9.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "2:05.3")]
    [InlineData(60f, "0:59.9")]
    [InlineData(600.5f, "10:00.4")]
    [InlineData(3f, "0:02.9")]
    [InlineData(6000f, "99:59.9")]
    [InlineData(6100f, "101:39.9")]
    public void The_display_shows_minutes_seconds_and_tenths_of_the_time_left_cut_not_rounded(float start, string shown)
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, start);

        rig.Wake();

        Assert.Equal(shown, countDown.TextObj!.Value);
    }

    [Fact]
    public void The_level_number_picks_its_entry_and_only_that_entry_counts_down()
    {
        var rig = PlayRig.Start();
        // The level number counts from 1, so level 3 uses the third time, 120, at index 2.
        var countDown = rig.AddCountDown(3, 50f, 70f, 120f);
        rig.Wake();

        rig.StepTo(29.5);

        Assert.Equal(120f, countDown.InitializedTime);
        Assert.Equal(90.5f, countDown.TimeSetting[2].Timer, 1);
        Assert.Equal(new[] { 50f, 70f }, countDown.TimeSetting.Take(2).Select(t => t.Timer));
        Assert.StartsWith("1:30.", countDown.TextObj!.Value, StringComparison.Ordinal);
        // 90.5 of 120 seconds are left, a share of 0.754.
        Assert.Equal(0.75f, countDown.TimeBar!.FillAmount, 2);
    }

    [Fact]
    public void Time_is_up_in_the_first_frame_with_a_second_or_less_left_and_acts_once()
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, 3f);
        rig.Wake();
        var entry = countDown.TimeSetting[0];

        float before;
        do
        {
            // Keeps the time from before each frame, so that after the loop it holds the last
            // value at which the countdown was still running. The five-second limit ends the loop
            // if time-out never comes.
            before = entry.Timer;
            rig.Test.Frames(1);
        }
        while (!countDown.IsZeroTimer && rig.Elapsed < 5);

        Assert.True(before > 1f, $"time-out came late: {before} s were left the frame before");
        Assert.InRange(entry.Timer, 1f - (2f / 60f), 1f);
        // Nearly a second remains in the entry, but the text and the bar jump to zero at time-out.
        Assert.Equal("0:00.0", countDown.TextObj!.Value);
        Assert.True(countDown.LoopingStopCheck);
        Assert.Equal(1, rig.Test.Run.TimeOuts);
        Assert.True(rig.Test.Run.TimedOut);
        Assert.True(rig.IsShown("TimePopUp"));
        Assert.True(rig.IsShown("MoreTimeOffer"));
        Assert.False(rig.IsShown("FailPopUp"));
        Assert.Equal(0f, countDown.TimeBar!.FillAmount);
        Assert.Equal(0f, rig.Game.Clock.TimeScale);

        // Even a clock set running again without a revive takes no more time and counts no second time-out.
        var left = entry.Timer;
        rig.Game.Clock.TimeScale = 1f;
        rig.Test.Step(2);
        Assert.Equal(left, entry.Timer);
        Assert.Equal(1, rig.Test.Run.TimeOuts);
        Assert.Equal(1f, rig.Game.Clock.TimeScale);
    }

    /// <summary>
    /// Already at or below the limit, the entry keeps its value, even -5, while the text shows zero
    /// and not a negative time.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_starting_time_of_zero_or_less_times_out_in_the_first_frame(float start)
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, start);

        rig.Wake();

        Assert.True(countDown.IsZeroTimer);
        Assert.Equal(start, countDown.TimeSetting[0].Timer);
        Assert.Equal("0:00.0", countDown.TextObj!.Value);
        Assert.True(rig.IsShown("TimePopUp"));
        Assert.Equal(0f, rig.Game.Clock.TimeScale);
    }

    [Fact]
    public void Revive_gives_thirty_seconds_and_the_bar_then_measures_against_the_starting_time()
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, 120f);
        rig.Wake();
        // Half a second would be left by now, so the one-second limit has been passed and the
        // clock is frozen.
        rig.StepTo(119.5);
        Assert.True(countDown.IsZeroTimer);

        countDown.Revive();

        Assert.Equal(30f, countDown.TimeSetting[0].Timer);
        // Revive fills the bar at once. The next frame recomputes it against the original 120
        // seconds, so it drops to 30 / 120 = 0.25.
        Assert.Equal(1f, countDown.TimeBar!.FillAmount);
        Assert.Equal(1f, rig.Game.Clock.TimeScale);
        Assert.False(countDown.IsZeroTimer);
        Assert.False(countDown.LoopingStopCheck);
        Assert.False(rig.Test.Run.TimedOut);
        // Revive does not close the panels; whoever calls it has to hide them.
        Assert.True(rig.IsShown("TimePopUp"));
        Assert.True(rig.IsShown("MoreTimeOffer"));

        rig.Test.Frames(1);
        Assert.Equal(0.25f, countDown.TimeBar.FillAmount, 2);
        Assert.Equal("0:29.9", countDown.TextObj!.Value);
    }

    [Fact]
    public void The_third_time_out_shows_the_fail_panel_and_starts_the_count_again()
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, 5f);
        rig.Wake();
        var shown = new List<(string Panel, int Count)>();

        for (var timeOut = 1; timeOut <= 4; timeOut++)
        {
            // The first round lasts about 4 seconds and each revived one about 29, as both end
            // with one second left, so 35 seconds is enough for either.
            rig.Test.StepUntil(() => countDown.IsZeroTimer, maxSeconds: 35f);
            shown.Add((rig.IsShown("FailPopUp") ? "fail" : rig.IsShown("TimePopUp") ? "time" : "none", rig.Test.Run.TimeOuts));
            Assert.True(rig.IsShown("MoreTimeOffer"));
            Assert.Equal(0f, rig.Game.Clock.TimeScale);
            // The panels are hidden by hand because Revive leaves them open, and a panel left from
            // this round would be mistaken for the next round's result.
            rig.Object("TimePopUp").SetActive(false);
            rig.Object("FailPopUp").SetActive(false);
            rig.Object("MoreTimeOffer").SetActive(false);
            countDown.Revive();
        }

        // The third time-out sets the counter back to 0 as it shows the fail panel, so the fourth
        // counts as 1 again.
        Assert.Equal(new[] { ("time", 1), ("time", 2), ("fail", 0), ("time", 1) }, shown);
    }

    /// <summary>
    /// Three stars need more than half the starting time and two need more than a quarter: 60 of
    /// 120 gives two, 30 of 120 gives one. The last star is still given at 12.5 percent but not at
    /// 12.
    /// </summary>
    [Theory]
    [InlineData(120f, 61f, 3)]
    [InlineData(120f, 60f, 2)]
    [InlineData(120f, 31f, 2)]
    [InlineData(120f, 30f, 1)]
    [InlineData(100f, 25f, 1)]
    [InlineData(100f, 12.5f, 1)]
    [InlineData(100f, 12f, 0)]
    [InlineData(120f, 14f, 0)]
    [InlineData(120f, 0.5f, 0)]
    public void Stars_rate_the_share_of_time_left_with_strict_bands(float start, float left, int stars)
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, start);
        rig.Wake();
        // Sets the time left directly; the rating is worked out from it when asked, so no frame
        // has to run.
        countDown.TimeSetting[0].Timer = left;

        Assert.Equal(stars, countDown.Stars());
    }

    [Fact]
    public void Stars_after_a_revive_still_measure_against_the_starting_time()
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, 120f);
        rig.Wake();
        rig.StepTo(10);

        countDown.Revive();
        rig.StepTo(11);

        Assert.InRange(countDown.TimeSetting[0].Timer, 28.9f, 29.1f);
        // 29 of 120 seconds is a share of 0.24, worth one star. Measured against the 30 seconds of
        // the revive it would earn three.
        Assert.Equal(1, countDown.Stars());
    }

    [Fact]
    public void A_frozen_clock_holds_the_time_left_and_the_text()
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, 90f);
        rig.Wake();
        rig.StepTo(5);
        var left = countDown.TimeSetting[0].Timer;
        var text = countDown.TextObj!.Value;

        rig.Game.Clock.TimeScale = 0f;
        // The rig goes on running frames for 20 seconds, but at a time scale of 0 none of that
        // reaches the countdown.
        rig.Test.Step(20);

        Assert.Equal(left, countDown.TimeSetting[0].Timer);
        Assert.Equal(text, countDown.TextObj.Value);
        rig.Game.Clock.TimeScale = 1f;
        rig.Test.Step(1);
        // The skipped time must not be made up later: one second after the clock restarts, only
        // about one second is gone.
        Assert.InRange(countDown.TimeSetting[0].Timer, left - 1.05f, left - 0.95f);
    }

    [Fact]
    public void Instance_is_the_scene_countdown_and_ends_with_it()
    {
        var rig = PlayRig.Start();
        var countDown = rig.AddCountDown(1, 90f);
        rig.Wake();
        Assert.Same(countDown, rig.Test.Registered<CountDown>());

        rig.Game.Destroy(countDown.GameObject);
        // Runs a frame after the destroy call, and by its end the lookup must no longer return the
        // dead countdown.
        rig.Test.Frames(1);

        Assert.Null(rig.Test.Registered<CountDown>());
    }
}
