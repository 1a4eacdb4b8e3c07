/*
 * Checks the star lines of the success panel against the time left on the level clock. Complete
 * opens a level, overwrites its starting and remaining time, completes it through LevelFlow and
 * hands back the game with the panel shown. The tests then compare the star count, the three lines
 * and the star images.
 */
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Play;

public class SuccessStarsTests
{
    private const string Earned = "{0} left, more than the {1} needed";
    private const string Missed = "Needed more than {0} left";

    /// <summary>Completes level 4 of the Desert with <paramref name="left"/> of <paramref name="start"/> seconds left.</summary>
    private static TestGame Complete(float start, float left)
    {
        var game = TestGame.Start("MainMenu").OpenLevel(1, 4);
        var clock = game.Registered<CountDown>()!;
        // Both times are set by hand, since the stars depend on the time left as a share of the
        // starting time.
        clock.InitializedTime = start;
        clock.Current!.Timer = left;

        game.Registered<LevelFlow>()!.CompleteLevel();
        // The panel is looked for only after a frame has run.
        game.Frames(1);
        Assert.True(game.IsShown("SuccessPanel"));
        return game;
    }

    private static string Line(string format, params object[] values) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, values);

    /// <summary>
    /// The limits are 12, 25 and 50 percent of the starting time: 14.4, 30 and 60 s out of 120. A
    /// star needs more than its limit, so exactly 60 s left gives two stars. Tenths are cut off,
    /// not rounded: 20.75 s reads 0:20.7.
    /// </summary>
    public static TheoryData<float, float, int, string[]> Runs => new()
    {
        { 120f, 72.25f, 3, [Line(Earned, "1:12.2", "0:14.4"), Line(Earned, "1:12.2", "0:30.0"), Line(Earned, "1:12.2", "1:00.0")] },
        { 120f, 45.5f, 2, [Line(Earned, "0:45.5", "0:14.4"), Line(Earned, "0:45.5", "0:30.0"), Line(Missed, "1:00.0")] },
        { 120f, 60f, 2, [Line(Earned, "1:00.0", "0:14.4"), Line(Earned, "1:00.0", "0:30.0"), Line(Missed, "1:00.0")] },
        { 110f, 20.75f, 1, [Line(Earned, "0:20.7", "0:13.2"), Line(Missed, "0:27.5"), Line(Missed, "0:55.0")] },
        { 110f, 27.5f, 1, [Line(Earned, "0:27.5", "0:13.2"), Line(Missed, "0:27.5"), Line(Missed, "0:55.0")] },
        { 120f, 10f, 0, [Line(Missed, "0:14.4"), Line(Missed, "0:30.0"), Line(Missed, "1:00.0")] },
        { 120f, 14.4f, 0, [Line(Missed, "0:14.4"), Line(Missed, "0:30.0"), Line(Missed, "1:00.0")] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_star_says_how_the_run_earned_or_missed_it(float start, float left, int stars, string[] lines)
    {
        var game = Complete(start, left);

        Assert.Equal(stars, game.Run.Stars);
        Assert.Equal(lines, Enumerable.Range(1, 3).Select(k => game.Text("StarLineText" + k)));
        for (var k = 1; k <= 3; k++)
        {
            Assert.Equal(k <= stars, game.IsShown("StarLineStar" + k));
            // The star images are numbered from 0, the lines and their stars from 1.
            Assert.Equal(k <= stars, game.IsShown("Star" + (k - 1)));
        }
    }

    [Fact]
    public void After_a_revive_the_lines_still_measure_against_the_levels_starting_time()
    {
        var game = TestGame.Start("MainMenu").OpenLevel(1, 4);
        var clock = game.Registered<CountDown>()!;
        var start = clock.InitializedTime;
        // A revive gives 30 s, so only a start above 60 s puts the third limit, half of it, out of
        // reach.
        Assert.True(start > 60f, "the fixture needs a level longer than twice the revive time");
        clock.Current!.Timer = 1.2f;
        game.Frames(1);
        clock.Revive();

        game.Registered<LevelFlow>()!.CompleteLevel();
        game.Frames(1);

        var left = clock.Current.Timer;
        // The clock may lose a little time in the frame after the revive, hence the range just
        // below 30.
        Assert.InRange(left, 29.9f, 30f);
        Assert.Equal(StarBands.Rate(left, start), game.Run.Stars);
        Assert.Equal(Line(Missed, StarBands.Clock(start / 2.0)), game.Text("StarLineText3"));
        Assert.False(game.IsShown("StarLineStar3"));
    }
}
