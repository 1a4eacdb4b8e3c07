/*
 * Checks a level's JSON object and turns it into a Parsed value, or null if the file has any
 * problem. Read goes through the top-level fields and passes nested objects to ReadReward,
 * ReadConditions, ReadCourse and TrackSection. Refused values come back as null while reading goes
 * on, so one pass can report several mistakes, and the decision falls at the end from the shared
 * problem count.
 */
namespace Railhaul.Content;

/// <summary>Reads one file of content/levels; references to environments and trains are resolved by the library.</summary>
internal static class LevelFile
{
    public const string Folder = "levels";

    /// <summary>The file that should hold a level, relative to the content folder ("levels/desert-02.json").</summary>
    public static string NameOf(string environmentKey, int level) => $"{Folder}/{environmentKey}-{level:00}.json";

    /// <summary>What a level file says, before its environment and train are looked up; a file without a track has a null one.</summary>
    public sealed record Parsed(string Environment, int Level, float Time, LevelReward Reward, LevelConditions Conditions, LevelTrack? Track)
    {
        /// <summary>What the generated course of a level without a track brings; null for a plain one.</summary>
        public CourseDefinition? Course { get; init; }
    }

    /// <summary>The level, or null when anything in the file was refused.</summary>
    public static Parsed? Read(JsonFields root, FileProblems problems)
    {
        var environment = root.Text("environment");
        var level = root.WholeNumber("level", 1, ContentLibrary.LevelsPerEnvironment);
        var time = root.Number("time", 0f, ContentLimits.MaxTime, aboveMin: true);
        var reward = ReadReward(root.Object("reward"));
        var conditions = ReadConditions(root.Object("conditions"));
        // Has comes first because the track is optional: Object alone would report a missing one
        // as a required field. A track that is not an object also ends up null here, but its
        // report makes the level fail below.
        var track = root.Has("track") && root.Object("track") is { } section ? TrackSection.Read(section) : null;
        CourseDefinition? course = null;
        if (root.Has("course"))
        {
            // Giving both is refused without reading the course, so mistakes inside it are not
            // listed until one of the two is removed.
            if (root.Has("track"))
            {
                root.Report("course", "a level with its own track gets no generated course; keep one of \"track\" and \"course\"");
            }
            else if (root.Object("course") is { } fields)
            {
                course = ReadCourse(fields);
            }
        }

        root.RejectUnknown();

        // This is the count for the whole file, not the growth during this call, so problems
        // logged before Read was entered, such as a doubled field, refuse the level too.
        if (problems.Count != 0 || environment is null || level is null || time is null || reward is null || conditions is null)
        {
            return null;
        }

        return new Parsed(environment, level.Value, time.Value, reward, conditions, track) { Course = course };
    }

    private static CourseDefinition? ReadCourse(JsonFields fields)
    {
        var before = fields.Problems.Count;
        var brings = CourseGenerator.Elements.None;
        // The list may be left out, which brings nothing, but if given it must hold at least one
        // element, since Array reports an empty one.
        foreach (var (item, path) in fields.Has("brings") ? fields.Array("brings", "element") : [])
        {
            // GetString throws on numbers, objects and the like, so the kind is checked first and
            // such items fall through to the report.
            var name = item.ValueKind == System.Text.Json.JsonValueKind.String ? item.GetString() : null;
            if (name is not null && CourseGenerator.ElementNames.TryGetValue(name, out var element))
            {
                // Elements combine as flags, so naming one twice changes nothing.
                brings |= element;
            }
            else
            {
                fields.Problems.Add(path, $"must be one of {string.Join(", ", CourseGenerator.ElementNames.Keys.Select(k => $"\"{k}\""))}, found {item.GetRawText()}");
            }
        }

        var station = fields.Has("station") ? fields.Flag("station") : null;
        var share = fields.Has("share") ? fields.Number("share", 0.1f, 0.9f) : null;
        fields.RejectUnknown();
        // Null station or share can mean absent or refused; the count tells them apart, and only
        // absence lets the course through.
        return fields.Problems.Count != before ? null : new CourseDefinition(brings, station, share);
    }

    private static LevelReward? ReadReward(JsonFields? fields)
    {
        if (fields is null)
        {
            return null;
        }

        var coins = Amount(fields, "coins", ContentLimits.MaxCoins);
        var diamonds = Amount(fields, "diamonds", ContentLimits.MaxDiamonds);
        fields.RejectUnknown();
        // The texts are passed on, not the parsed numbers. LevelReward parses them again and
        // throws on a bad one, which the checks in Amount have ruled out.
        return coins is null || diamonds is null ? null : new LevelReward(coins, diamonds);
    }

    private static string? Amount(JsonFields fields, string name, int most)
    {
        var text = fields.Text(name, hint: "write the amount in quotes, such as \"300\"");
        // A null text was already reported by Text, so it is returned without a second problem.
        if (text is null || (LevelReward.TryParseAmount(text, out var amount) && amount <= most))
        {
            return text;
        }

        // An all-digit text gets here by exceeding the limit or by overflowing an int, as
        // "99999999999" does; both are told as too much, and the rest as badly written.
        fields.Report(name, text.All(char.IsAsciiDigit)
            ? $"\"{text}\" is more {name} than a level may pay (at most {most})"
            : $"\"{text}\" is not a whole number of {name} written in decimal digits, such as \"300\"");
        return null;
    }

    private static LevelConditions? ReadConditions(JsonFields? fields)
    {
        if (fields is null)
        {
            return null;
        }

        // Only the lower bound is checked; a number beyond the last train passes here.
        var train = fields.WholeNumber("trainNumber", 1, int.MaxValue);
        var statistics = TrainsFile.ReadStatistics(fields);
        // Must follow ReadStatistics, which is handed the same object, or the statistics it asks
        // for would be reported as unknown.
        fields.RejectUnknown();
        return train is null || statistics is not { } s ? null : new LevelConditions(train.Value, s.Power, s.Control, s.Accelaration, s.Speed);
    }
}
