using System.Collections.Immutable;
using System.Text.Json;

namespace Railhaul.Content;

/// <summary>
/// The daily-reward calendar from content/daily-rewards.json: day n is the n-th entry. Loading never throws: a bad
/// entry is listed in <see cref="Problems"/> and left out, so the days after it move up one.
/// </summary>
public sealed class DailyRewardsContent
{
    public const string FileName = "daily-rewards.json";

    /// <summary>Units the wallet can pay.</summary>
    public static readonly ImmutableArray<string> Units = ["Coins", "Diamonds"];

    /// <summary>A month of days at most; the calendar is meant to come round, not to run for ever.</summary>
    public const int MostDays = 31;

    /// <summary>The largest amount, so that a doubled prize still fits a stored whole number.</summary>
    public const int MostAmount = ContentLimits.MaxCoins;

    private static readonly Lazy<DailyRewardsContent> Shipped = new(() => Load(ContentLibrary.DefaultRoot), LazyThreadSafetyMode.ExecutionAndPublication);

    private DailyRewardsContent(ImmutableArray<DailyRewardDefinition> days, ImmutableArray<ContentProblem> problems)
    {
        Days = days;
        Problems = problems;
    }

    /// <summary>The shipped calendar, loaded from beside the assemblies the first time it is asked for.</summary>
    public static DailyRewardsContent Default => Shipped.Value;

    /// <summary>The prizes in day order.</summary>
    public ImmutableArray<DailyRewardDefinition> Days { get; }

    /// <summary>Everything found wrong, in the order found.</summary>
    public ImmutableArray<ContentProblem> Problems { get; }

    /// <summary>Loads and checks daily-rewards.json in the content folder at <paramref name="contentRoot"/>.</summary>
    public static DailyRewardsContent Load(string contentRoot)
    {
        var log = new ProblemLog();
        var problems = log.For(FileName);
        using var document = ContentFile.Parse(Path.Combine(contentRoot, FileName), problems);
        var root = document is null ? null : ContentFile.OpenVersioned(document, problems);
        var days = ImmutableArray.CreateBuilder<DailyRewardDefinition>();
        if (root is not null)
        {
            var items = root.Array("days", "day");
            for (var i = 0; i < items.Count; i++)
            {
                if (i == MostDays)
                {
                    problems.Add(items[i].Path, $"the calendar has at most {MostDays} days; this day and the ones after it are left out");
                    break;
                }

                if (ReadDay(items[i].Item, items[i].Path, problems) is { } day)
                {
                    days.Add(day);
                }
            }

            root.RejectUnknown();
        }

        return new DailyRewardsContent(days.ToImmutable(), log.ToImmutable());
    }

    private static DailyRewardDefinition? ReadDay(JsonElement element, string path, FileProblems problems)
    {
        var before = problems.Count;
        var fields = JsonFields.Open(element, path, problems);
        if (fields is null)
        {
            return null;
        }

        var unit = fields.Text("unit", "\"Coins\" or \"Diamonds\"");
        if (unit is not null && !Units.Contains(unit))
        {
            fields.Report("unit", $"must be \"Coins\" or \"Diamonds\", letter case included, found \"{unit}\"");
        }

        var amount = fields.WholeNumber("amount", 1, MostAmount);
        fields.RejectUnknown();
        return problems.Count != before || unit is null || amount is null ? null : new DailyRewardDefinition(unit, amount.Value);
    }
}
