/*
 * Checks how the daily reward calendar is read from a JSON file, what a mistake in it costs, and
 * that the shipped calendar is sound. The tests that need a file of their own write it into a
 * temporary folder, load that folder, and compare the surviving days and the reported problems.
 * Mistakes come back as problems with a file, a JSON path and a message, so the tests inspect the
 * result instead of expecting exceptions. The last test reads the repository's content and leaves
 * the temporary folder unused.
 */
using Railhaul.Content;

namespace Railhaul.Tests.Content;

public sealed class DailyRewardsContentTests : IDisposable
{
    /// <summary>
    /// The bad-day rows edit this text by exact match, so its spacing matters. The middle day is
    /// the one they target: "Diamonds" and "amount": 5 occur once here, which leaves the 100 and
    /// 250 coin days untouched.
    /// </summary>
    private const string Week = """
        // a comment before the first field is allowed
        {
          "format": 1,
          "days": [
            { "unit": "Coins", "amount": 100 },
            { "unit": "Diamonds", "amount": 5 },
            { "unit": "Coins", "amount": 250 }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and parallel runs cannot read one another's file.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "railhaul-daily-" + Guid.NewGuid().ToString("N"));

    public DailyRewardsContentTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_sound_calendar_loads_its_days_in_order()
    {
        Write(Week);

        var content = DailyRewardsContent.Load(_root);

        Assert.Empty(content.Problems);
        Assert.Equal([new("Coins", 100), new("Diamonds", 5), new DailyRewardDefinition("Coins", 250)], content.Days.AsEnumerable());
    }

    [Theory]
    [InlineData("\"unit\": \"Diamonds\"", "\"unit\": \"diamonds\"", "$.days[1].unit", "must be \"Coins\" or \"Diamonds\", letter case included, found \"diamonds\"")]
    [InlineData("\"unit\": \"Diamonds\"", "\"unit\": \"Fuel\"", "$.days[1].unit", "found \"Fuel\"")]
    [InlineData("\"unit\": \"Diamonds\"", "\"unit\": 5", "$.days[1].unit", "expected a text (\"Coins\" or \"Diamonds\"), found the number 5")]
    [InlineData("\"amount\": 5", "\"amount\": 0", "$.days[1].amount", "must be between 1 and 1000000, found 0")]
    [InlineData("\"amount\": 5", "\"amount\": 1000001", "$.days[1].amount", "must be between 1 and 1000000")]
    [InlineData("\"amount\": 5", "\"amount\": 2.5", "$.days[1].amount", "expected a whole number, found 2.5")]
    [InlineData("\"amount\": 5", "\"amount\": \"5\"", "$.days[1].amount", "expected a whole number, found the text \"5\"")]
    [InlineData("\"amount\": 5", "\"amount\": 5, \"bonus\": 1", "$.days[1].bonus", "unknown field")]
    [InlineData(", \"amount\": 5", "", "$.days[1].amount", "required field is missing")]
    public void A_bad_day_is_left_out_with_its_field_named_and_the_others_stay(string old, string replacement, string path, string message)
    {
        // Text missing from Week would leave the calendar sound, and the single-problem assertion
        // below would then fail, so a mistyped row cannot pass unnoticed.
        Write(Week.Replace(old, replacement, StringComparison.Ordinal));

        var content = DailyRewardsContent.Load(_root);

        var problem = Assert.Single(content.Problems);
        Assert.Equal((DailyRewardsContent.FileName, path), (problem.File, problem.Path));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        // One bad day costs that day alone: the first and third remain in file order.
        Assert.Equal([new("Coins", 100), new DailyRewardDefinition("Coins", 250)], content.Days.AsEnumerable());
    }

    [Theory]
    [InlineData(null, "$", "the file is missing")]
    [InlineData("{ \"format\": 1, \"days\": [] }", "$.days", "must list at least one day")]
    [InlineData("{ \"format\": 1 }", "$.days", "required field is missing")]
    [InlineData("{ \"format\": 1, \"days\": [], \"week\": 1 }", "$.week", "unknown field")]
    [InlineData("{ \"format\": 2, \"days\": [] }", "$.format", "reads format 1, not format 2")]
    [InlineData("{ \"format\": 1, \"days\": [ ", "$", "not valid JSON")]
    public void A_file_that_cannot_be_used_gives_no_days_and_says_why(string? text, string path, string message)
    {
        // A null text leaves the folder empty, which is the missing-file case.
        if (text is not null)
        {
            Write(text);
        }

        var content = DailyRewardsContent.Load(_root);

        Assert.Empty(content.Days);
        // Other problems may stand beside the expected one: the "week" row, for instance, also has
        // an empty day list. The path is matched as a prefix, so "$" accepts a problem anywhere in
        // the file.
        Assert.Contains(content.Problems, p => p.Path.StartsWith(path, StringComparison.Ordinal) && p.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_calendar_longer_than_a_month_keeps_its_first_31_days()
    {
        // The amounts run from 1 to 33, so they show which days were kept: 1 to 31 means the tail
        // was dropped.
        var days = string.Join(",\n", Enumerable.Range(1, 33).Select(d => $"{{ \"unit\": \"Coins\", \"amount\": {d} }}"));
        Write($"{{ \"format\": 1, \"days\": [\n{days}\n] }}");

        var content = DailyRewardsContent.Load(_root);

        Assert.Equal(Enumerable.Range(1, 31), content.Days.Select(d => d.Amount));
        var problem = Assert.Single(content.Problems);
        // Indexes start at 0, so days[31] is the 32nd day, the first one too many. The 33rd adds
        // no second problem.
        Assert.Equal("$.days[31]", problem.Path);
    }

    [Fact]
    public void The_shipped_calendar_loads_without_a_problem_and_pays_both_kinds()
    {
        var shipped = DailyRewardsContent.Load(RepositoryContent.Root);

        Assert.True(shipped.Problems.IsEmpty, string.Join("\n", shipped.Problems));
        Assert.InRange(shipped.Days.Length, 5, DailyRewardsContent.MostDays);
        Assert.Contains(shipped.Days, d => d.Unit == "Coins");
        Assert.Contains(shipped.Days, d => d.Unit == "Diamonds");
        // Default must hold the same days as the repository's file, so a difference between the
        // two fails here.
        Assert.Equal(shipped.Days.AsEnumerable(), DailyRewardsContent.Default.Days.AsEnumerable());
    }

    private void Write(string text) => File.WriteAllText(Path.Combine(_root, DailyRewardsContent.FileName), text);
}
