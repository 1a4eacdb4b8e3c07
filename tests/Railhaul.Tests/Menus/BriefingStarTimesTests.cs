/*
 * Checks the star rule in StarBands and how the level selection's briefing presents it. The first
 * tests call Rate, Floor and Clock directly; the later ones open the LevelSelection scene through
 * Open, click levels and read the texts and stars shown. Three stars need more than half of the
 * starting time left, two more than a quarter and one more than 12 percent. The same starting
 * times must reach both the rule and the briefing, or players would be promised the wrong limits.
 */
using Railhaul.Content;
using Railhaul.Menus;
using Railhaul.Platform.Storage;
using Railhaul.Play;
using Railhaul.State;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Menus;

public class BriefingStarTimesTests
{
    private static ContentLibrary Content => ContentLibrary.Default;

    /// <summary>
    /// Opens the level selection with all three environments unlocked. The stored 11 makes level 10
    /// the newest one, as the test of the content's times relies on. The caller's values are
    /// written last, so they can override these.
    /// </summary>
    private static TestGame Open(params (string Key, int Value)[] values)
    {
        var store = new SaveStore();
        store.SetInt("Environments", 3);
        foreach (var key in new[] { "DessertLevels", "JungleLevels", "SnowLevels" })
        {
            store.SetInt(key, 11);
        }

        foreach (var (key, value) in values)
        {
            store.SetInt(key, value);
        }

        return TestGame.Start("LevelSelection", store);
    }

    private static string[] StarTexts(TestGame game) =>
        Enumerable.Range(1, 3).Select(k => game.Text("StarTimeText" + k)).ToArray();

    private static int BestShown(TestGame game) =>
        Enumerable.Range(1, 3).Count(k => game.IsShown("BestStar" + k));

    // The countdown's own band cases; 0 is "no band beaten", where the countdown keeps its previous rating.
    [Theory]
    [InlineData(120f, 61f, 3)]
    [InlineData(120f, 60f, 2)]
    [InlineData(120f, 31f, 2)]
    [InlineData(120f, 30f, 1)]
    [InlineData(100f, 25f, 1)]
    [InlineData(100f, 12.5f, 1)]
    [InlineData(100f, 12f, 0)]
    [InlineData(120f, 14f, 0)]
    [InlineData(120f, 14.41f, 1)]
    [InlineData(120f, 0f, 0)]
    [InlineData(0f, 0f, 0)]
    public void The_rule_rates_the_countdowns_band_cases(float start, float left, int stars)
    {
        // Limits are strict. Of 120 s, exactly 60 left earns two stars, not three; one star begins
        // above 14.4, so 14.41 earns it and 14 does not. With a start of 0 nothing can be above
        // the limit. Note that Rate takes the time left first.
        Assert.Equal(stars, StarBands.Rate(left, start));
    }

    [Fact]
    public void Every_levels_star_times_sit_exactly_on_the_boundary_of_the_rule()
    {
        // 97 and 33.3 join the real level times because their fractions do not come out even in
        // binary, which is where rounding could shift a limit.
        var times = Content.Levels.Select(l => l.Time).Append(97f).Append(33.3f).Distinct();
        foreach (var start in times)
        {
            for (var stars = 1; stars <= 3; stars++)
            {
                var floor = StarBands.Floor(stars, start);
                var near = (float)floor;
                // Converting the limit to float may land on either side of it, so the nearest
                // float and its two neighbours are tried. Together they show that Rate and Floor
                // agree down to the smallest step.
                foreach (var left in new[] { MathF.BitDecrement(near), near, MathF.BitIncrement(near) })
                {
                    var earned = StarBands.Rate(left, start) >= stars;
                    Assert.True(earned == (left > floor), $"{stars} stars of {start} s with {left:R} s left (floor {floor:R}): rated {StarBands.Rate(left, start)}");
                }
            }
        }
    }

    /// <summary>
    /// A half tenth rounds up, so 8.25 reads 0:08.3. Rounding comes before the split into minutes,
    /// which is why 599.96 becomes 10:00.0 and not 9:60.0. Negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(60.0, "1:00.0")]
    [InlineData(22.5, "0:22.5")]
    [InlineData(13.2, "0:13.2")]
    [InlineData(8.25, "0:08.3")]
    [InlineData(0.04, "0:00.0")]
    [InlineData(85.0, "1:25.0")]
    [InlineData(599.96, "10:00.0")]
    [InlineData(-3.0, "0:00.0")]
    public void Star_times_read_as_minutes_seconds_and_tenths_rounded_to_the_nearest(double seconds, string shown)
    {
        Assert.Equal(shown, StarBands.Clock(seconds));
    }

    [Theory]
    [InlineData(110f, "more than 0:13.2 left", "more than 0:27.5 left", "more than 0:55.0 left")]
    [InlineData(90f, "more than 0:10.8 left", "more than 0:22.5 left", "more than 0:45.0 left")]
    [InlineData(120f, "more than 0:14.4 left", "more than 0:30.0 left", "more than 1:00.0 left")]
    [InlineData(170f, "more than 0:20.4 left", "more than 0:42.5 left", "more than 1:25.0 left")]
    public void The_briefing_shows_the_time_left_each_star_needs_for_the_chosen_level(float start, string one, string two, string three)
    {
        var game = Open();
        var briefing = game.Get<LevelSelectionBriefing>("LevelPropertise");
        // Both indexes count from zero: [0][6] is desert level 7 and [2][1] is snow level 2. The
        // times are changed before the clicks, because a click fills the texts.
        briefing.LevelTimes[0][6] = start;
        briefing.LevelTimes[2][1] = start;

        game.Click("DesertLevel7");
        Assert.Equal(new[] { one, two, three }, StarTexts(game));

        game.Click("NextEnvironment");
        game.Step(1f);
        game.Click("NextEnvironment");
        game.Step(1f);
        game.Click("SnowLevel2");
        Assert.Equal(3, game.Progress.Environment);
        Assert.Equal(new[] { one, two, three }, StarTexts(game));

        // The neighbouring level was not changed, so it must still show its time from the content.
        game.Click("SnowLevel3");
        Assert.Equal(LevelSelectionBriefing.StarTime(3, Content.Level(3, 3)!.Time), StarTexts(game)[2]);
    }

    [Fact]
    public void The_briefing_takes_every_levels_starting_time_from_the_content()
    {
        var game = Open();
        var briefing = game.Get<LevelSelectionBriefing>("LevelPropertise");

        for (var environment = 1; environment <= 3; environment++)
        {
            // Comparing whole sequences checks order and length too: a shifted list would give
            // levels each other's times.
            Assert.Equal(Content.LevelsOf(environment).Select(l => l.Time), briefing.LevelTimes[environment - 1]);
        }

        // On entry the briefing is already filled for the newest level, without a click.
        Assert.Equal(LevelSelectionBriefing.StarTime(1, Content.Level(1, 10)!.Time), game.Text("StarTimeText1"));
    }

    [Fact]
    public void The_best_rating_shows_once_stored_and_each_environment_keeps_its_own()
    {
        // Desert keys have no prefix while snow keys do. Level 4 has a stored 0, and level 6 has
        // nothing stored.
        var game = Open(("Stars3", 2), ("Stars4", 0), ("Stars5", 3), ("SnowStars5", 1));

        game.Click("DesertLevel3");
        Assert.True(game.IsShown("BestStars"));
        Assert.Equal(2, BestShown(game));
        Assert.True(game.IsShown("BestStar1") && game.IsShown("BestStar2"));

        game.Click("DesertLevel5");
        Assert.Equal(3, BestShown(game));

        // A stored 0 hides the stars just as a missing entry does.
        game.Click("DesertLevel4");
        Assert.False(game.IsShown("BestStars"));

        game.Click("DesertLevel6");
        Assert.False(game.IsShown("BestStars"));

        game.Click("NextEnvironment");
        game.Step(1f);
        // Desert level 3 has two stars stored, so a key that ignored the environment would show
        // them here.
        game.Click("JungleLevel3");
        Assert.False(game.IsShown("BestStars"));

        game.Click("NextEnvironment");
        game.Step(1f);
        game.Click("SnowLevel5");
        Assert.Equal(1, BestShown(game));
    }
}
