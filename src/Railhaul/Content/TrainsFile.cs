/*
 * Reads the garage's trains and the upgrade rule from one JSON file and keeps whatever in it is
 * usable. Read opens the document, then ReadUpgrade and ReadTrain each return null when their part
 * was refused: the rule falls back to UpgradeRule.Standard, and the train is left out. Clean tells
 * the caller whether anything was reported.
 */
using System.Collections.Immutable;
using System.Text.Json;

namespace Railhaul.Content;

/// <summary>Reads content/trains.json: the upgrade rule and the garage's trains.</summary>
internal static class TrainsFile
{
    public const string Name = "trains.json";

    /// <summary>The file's contents; <paramref name="Clean"/> is false when anything in it was refused.</summary>
    public sealed record Parsed(UpgradeRule Upgrade, ImmutableArray<TrainDefinition> Trains, bool Clean);

    public static Parsed Read(string contentRoot, ProblemLog log)
    {
        var problems = log.For(Name);
        // Elements are views into the document, which is disposed when Read returns, so values
        // must be copied into records before then.
        using var document = ContentFile.Parse(Path.Combine(contentRoot, Name), problems);
        var root = document is null ? null : ContentFile.OpenVersioned(document, problems);
        if (root is null)
        {
            return new Parsed(UpgradeRule.Standard, [], Clean: false);
        }

        var upgrade = ReadUpgrade(root) ?? UpgradeRule.Standard;
        var trains = ImmutableArray.CreateBuilder<TrainDefinition>();
        var items = root.Array("trains", "train");
        for (var i = 0; i < items.Count; i++)
        {
            // The number comes from the place in the file, not in the result: if the second of
            // three is refused, the list holds trains 1 and 3.
            if (ReadTrain(i + 1, items[i].Item, items[i].Path, problems) is { } train)
            {
                trains.Add(train);
            }
        }

        root.RejectUnknown();
        return new Parsed(upgrade, trains.ToImmutable(), Clean: problems.Count == 0);
    }

    /// <summary>The four statistics as fields of <paramref name="fields"/>, each 0 to 1.</summary>
    public static TrainStatistics? ReadStatistics(JsonFields fields)
    {
        // The four are read before any is tested, so one pass can report several. Unknown fields
        // are left to the caller, which may read more from the same object.
        var power = fields.Number("power", 0f, 1f);
        // The keys are matched as spelt here and on the next line; changing the spelling would
        // stop matching files that use them.
        var contorl = fields.Number("contorl", 0f, 1f);
        var accelaration = fields.Number("accelaration", 0f, 1f);
        var speed = fields.Number("speed", 0f, 1f);
        return power is null || contorl is null || accelaration is null || speed is null
            ? null
            : new TrainStatistics(power.Value, contorl.Value, accelaration.Value, speed.Value);
    }

    private static UpgradeRule? ReadUpgrade(JsonFields root)
    {
        var before = root.Problems.Count;
        var fields = root.Object("upgrade");
        if (fields is null)
        {
            return null;
        }

        // Zero is excluded because a press would then cost diamonds and raise nothing.
        var step = fields.Number("step", 0f, 1f, aboveMin: true);
        var diamonds = fields.WholeNumber("diamonds", 1, ContentLimits.MaxPrice);
        fields.RejectUnknown();
        return root.Problems.Count != before || step is null || diamonds is null ? null : new UpgradeRule(step.Value, diamonds.Value);
    }

    private static TrainDefinition? ReadTrain(int number, JsonElement element, string path, FileProblems problems)
    {
        var before = problems.Count;
        var fields = JsonFields.Open(element, path, problems);
        if (fields is null)
        {
            return null;
        }

        var item = fields.Text("item");
        var expected = $"Item ({number})";
        // The third entry must carry "Item (3)", so moving an entry in the list means changing its
        // key.
        if (item is not null && item != expected)
        {
            fields.Report("item", $"must be \"{expected}\": a train's key follows its place in the list, and saved statistics are kept under it");
        }

        var name = fields.Text("name");
        var price = fields.WholeNumber("price", 0, ContentLimits.MaxPrice);
        if (number == 1 && price is > 0)
        {
            fields.Report("price", "the first train is every player's from the start, so its price must be 0");
        }

        var statisticsFields = fields.Object("statistics");
        var statistics = statisticsFields is null ? null : ReadStatistics(statisticsFields);
        statisticsFields?.RejectUnknown();
        var colours = ReadColours(fields.Object("colours"));
        fields.RejectUnknown();

        // Testing the count as well as the nulls refuses a train whose values were all read but
        // broke a rule, such as a first train priced at 50.
        if (problems.Count != before || item is null || name is null || price is null || statistics is null || colours is null)
        {
            return null;
        }

        return new TrainDefinition(number, item, name, price.Value, statistics.Value, colours);
    }

    private static TrainColours? ReadColours(JsonFields? fields)
    {
        if (fields is null)
        {
            return null;
        }

        var body = fields.Colour("body");
        var trim = fields.Colour("trim");
        var roof = fields.Colour("roof");
        var wagon = fields.Colour("wagon");
        fields.RejectUnknown();
        return body is null || trim is null || roof is null || wagon is null
            ? null
            : new TrainColours(body.Value, trim.Value, roof.Value, wagon.Value);
    }
}
