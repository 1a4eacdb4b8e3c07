/*
 * Feeds the content loader shipped level files that have been bent in one chosen way, then checks
 * what the loader and the world builder make of them. A test takes a fixture, changes one level
 * through Mutate or a pattern edit, writes it back and calls Load, which has to come after the
 * write to see the change. The result goes either to AssertRefused, which wants a problem at an
 * exact field, or to AssertLoadsWithinBudget, which lays the track, builds the meshes and opens
 * the driving scene. No state is shared between tests apart from constants and the list of place
 * names.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenes;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Content;

/// <summary>
/// Shipped levels bent at and past every limit: each one is either refused with its file and field named, or loads
/// and builds its world within a bounded mesh and bounded allocations. Nothing may throw.
/// </summary>
public class ContentFuzzTests
{
    // Desert 2 lays its own track; Desert 3 has a generated course.
    private const string TrackLevel = "levels/desert-02.json";
    // The level's time, whatever the tuning made it, for the rows that bend it.
    private const string ShippedTime = "\"time\": [0-9.]+";

    private const string CourseLevel = "levels/desert-03.json";

    // The largest allowed track builds its sleepers, ground and scenery, each chunk twice (full and coarse), into about
    // 2.9 million vertices; a level building much more than this is one the limits failed to bound.
    private const int WorldVertexBudget = 4_000_000;
    /// <summary>
    /// One gibibyte, 1,073,741,824 bytes. It is compared with what the testing thread allocates
    /// while laying the track and building its meshes, garbage included.
    /// </summary>
    private const long AllocationBudget = 1L << 30;

    /// <summary>
    /// The "places" mutation fills these lists, and the switch in AssertLoadsWithinBudget counts
    /// them again by the same names. That switch sends any name it does not know to the cut scenes,
    /// so a name added here needs an arm there too. Junctions are left to a mutation of their own.
    /// </summary>
    private static readonly string[] PlaceLists = ["stops", "speedLimits", "goals", "points", "signals", "crossings", "animations", "deadEnds", "cutScenes"];

    /// <summary>
    /// A null path marks a row that must load; otherwise the row gives the field and part of the
    /// message. An arc of radius 1900 turned through 90 degrees is about 2985 long, past the 2000 a
    /// piece may have, so the blame falls on its angle. A radius of 1e39 does not fit in a float at
    /// all, while a spawn distance of 1e30 does fit and is caught by the range instead.
    /// </summary>
    [Theory]
    [InlineData("pieces", ContentLimits.MaxPieces, null, null)]
    [InlineData("pieces", ContentLimits.MaxPieces + 1, "$.track.pieces", "must list at most 400")]
    [InlineData("long-pieces", 5, null, null)]
    [InlineData("long-pieces", 6, "$.track.pieces", "a level may lay at most 10000")]
    [InlineData("first-length", 2000, null, null)]
    [InlineData("first-length", 2001, "$.track.pieces[0].length", "between 1 and 2000")]
    [InlineData("arc-radius", 1900, "$.track.pieces[1].angle", "a piece may have at most 2000")]
    [InlineData("arc-radius", 1e39, "$.track.pieces[1].radius", "too large a number")]
    [InlineData("spawn-distance", 1e30, "$.track.spawn.distance", "between 0 and 2000")]
    [InlineData("time", 1200, null, null)]
    [InlineData("time", 1200.5, "$.time", "at most 1200")]
    [InlineData("course-time", 1200, null, null)]
    [InlineData("course-time", 1201, "$.time", "at most 1200")]
    [InlineData("coins", 1_000_000, null, null)]
    [InlineData("coins", 1_000_001, "$.reward.coins", "at most 1000000")]
    [InlineData("coins", 1e20, "$.reward.coins", "at most 1000000")]
    [InlineData("diamonds", 10_001, "$.reward.diamonds", "at most 10000")]
    [InlineData("places", ContentLimits.MaxPlaces, null, null)]
    [InlineData("places", ContentLimits.MaxPlaces + 1, "$.track.stops", "must list at most 50")]
    [InlineData("junctions", ContentLimits.MaxPlaces + 1, "$.track.junctions", "must list at most 50")]
    [InlineData("environment-length", ContentLimits.MaxTextLength + 1, "$.environment", "at most 200 characters")]
    public void A_level_at_a_limit_loads_and_one_past_it_is_refused_by_field(string mutation, double size, string? path, string? message)
    {
        using var fixture = ContentFixture.CopyOfShipped();
        // The generated course serves for its time alone; the other mutations need the laid pieces
        // or the fields of Desert 2.
        var file = mutation == "course-time" ? CourseLevel : TrackLevel;
        var level = Level(fixture, file);
        Mutate(level, mutation, size);
        fixture.Write(file, level.ToJsonString());

        var content = fixture.Load();

        if (path is null)
        {
            AssertLoadsWithinBudget(content, file, mutation == "places" ? PlaceLists : []);
        }
        else
        {
            AssertRefused(content, file, path, message!);
        }
    }

    /// <summary>
    /// The patterns are regular expressions, hence the escaped brackets. Where a list is replaced,
    /// its old entries are moved under "unused" so that the file stays well-formed JSON and the
    /// type is what gets refused. NaN and Infinity are not JSON, so they fail at the root, whereas
    /// 1e400 is a proper JSON number and fails at its field. 1e38 still fits in a float and is
    /// refused by range.
    /// </summary>
    [Theory]
    [InlineData("\"pieces\": \\[", "\"pieces\": \"many\", \"unused\": [", "$.track.pieces", "expected a list")]
    [InlineData("\"level\": 2", "\"level\": true", "$.level", "expected a whole number, found true")]
    [InlineData("\"level\": 2", "\"level\": 2e9", "$.level", "expected a whole number")]
    [InlineData("\"kind\": \"straight\", \"length\": 205", "\"kind\": 3, \"length\": 205", "$.track.pieces[0].kind", "expected a text")]
    [InlineData(ShippedTime, "\"time\": NaN", "$", "not valid JSON")]
    [InlineData(ShippedTime, "\"time\": Infinity", "$", "not valid JSON")]
    [InlineData(ShippedTime, "\"time\": 1e400", "$.time", "too large a number")]
    [InlineData(ShippedTime, "\"time\": -1e400", "$.time", "too large a number")]
    [InlineData("\"warning\": 50", "\"warning\": 1e38", "$.track.speedLimits[0].warning", "between 0 and 1000")]
    [InlineData("\"switchTime\": 1\\.5", "\"switchTime\": \"fast\"", "$.track.junctions[0].switchTime", "expected a number")]
    [InlineData("\"stops\": \\[", "\"stops\": {}, \"unused\": [", "$.track.stops", "expected a list")]
    public void A_wrong_type_or_number_in_a_shipped_level_is_refused_by_field(string pattern, string replacement, string path, string message)
    {
        using var fixture = ContentFixture.CopyOfShipped();
        fixture.EditMatch(TrackLevel, pattern, replacement);

        AssertRefused(fixture.Load(), TrackLevel, path, message);
    }

    /// <summary>
    /// Here a null path does not mean the level loads: the file is then shallow enough to be read
    /// and is refused for the unknown field. The 40,000 row matters because a stack overflow cannot
    /// be caught in .NET and would end the whole test run.
    /// </summary>
    [Theory]
    [InlineData(ContentLimits.MaxDepth - 4, null, null)]
    [InlineData(ContentLimits.MaxDepth + 1, "$", "depth")]
    [InlineData(40_000, "$", "depth")]
    public void Nesting_is_bounded(int depth, string? path, string? message)
    {
        using var fixture = ContentFixture.CopyOfShipped();
        // The nesting sits in a field the reader does not know, so a file within the depth is refused for that field.
        var nested = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        // A depth of 2 would give {"a":{"a":1}} as the value of "deep", placed beside the time at
        // the top of the level.
        fixture.EditMatch(TrackLevel, ShippedTime, $"\"time\": 70, \"deep\": {nested}");

        var content = fixture.Load();

        if (path is null)
        {
            AssertRefused(content, TrackLevel, "$.deep", "unknown field");
        }
        else
        {
            // The path is compared by its start, since a depth problem may be reported at the root
            // or somewhere down the nesting.
            Assert.Contains(content.Problems, p => p.File == TrackLevel && p.Path.StartsWith(path, StringComparison.Ordinal) && p.Message.Contains(message!, StringComparison.Ordinal));
            Assert.Null(content.Level(1, 2));
        }
    }

    /// <summary>
    /// The last row, 64 MB, checks that a file far past the limit gets the same answer as one a
    /// single byte over.
    /// </summary>
    [Theory]
    [InlineData(ContentLimits.MaxFileBytes, null)]
    [InlineData(ContentLimits.MaxFileBytes + 1, "larger than 256 KB")]
    [InlineData(64 * 1024 * 1024, "larger than 256 KB")]
    public void File_size_is_bounded(int bytes, string? message)
    {
        using var fixture = ContentFixture.CopyOfShipped();
        var text = fixture.Read(TrackLevel).TrimEnd();
        // Trailing spaces are legal JSON whitespace and take one byte each in UTF-8, so the size
        // changes and the content does not. The shipped text must be no longer than the wanted
        // size, or the string constructor throws on a negative count.
        fixture.Write(TrackLevel, text + new string(' ', bytes - System.Text.Encoding.UTF8.GetByteCount(text)));

        var content = fixture.Load();

        if (message is null)
        {
            AssertLoadsWithinBudget(content, TrackLevel, []);
        }
        else
        {
            AssertRefused(content, TrackLevel, "$", message);
        }
    }

    /// <summary>
    /// JsonNode refuses comments by default, so they are skipped here; they are lost when the level
    /// is written back.
    /// </summary>
    private static JsonObject Level(ContentFixture fixture, string file) =>
        JsonNode.Parse(fixture.Read(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();

    /// <summary>
    /// Changes the parsed level in place. The size arrives as a double so that rows can go past
    /// what an int or a float holds; n is meant for the cases that count things, whose sizes are
    /// small.
    /// </summary>
    private static void Mutate(JsonObject level, string mutation, double size)
    {
        // May be null for a level without a track, which is enough for the cases that touch other
        // fields.
        var track = level["track"]?.AsObject();
        var n = (int)size;
        switch (mutation)
        {
            // With 400 pieces each is 10000 / 400 = 25 long. With 401 each shrinks to about 24.9,
            // so the total length stays at its limit and the count is what goes over.
            case "pieces":
                // Straights laid end to end up to the whole length a level may have, with the goal on the last.
                LayStraights(track!, n, MathF.Min(50f, ContentLimits.MaxTrackLength / n));
                break;
            // Five pieces of 2000 make exactly the 10000 allowed; the sixth makes 12000.
            case "long-pieces":
                LayStraights(track!, n, ContentLimits.MaxPieceLength);
                break;
            case "first-length":
                track!["pieces"]![0]!["length"] = size;
                break;
            case "arc-radius":
                track!["pieces"]![1]!["radius"] = size;
                track["pieces"]![1]!["angle"] = 90;
                break;
            case "spawn-distance":
                track!["spawn"]!["distance"] = size;
                break;
            case "time" or "course-time":
                level["time"] = size;
                break;
            // Rewards are texts of plain digits, so 1e20 has to be written out in full, without
            // exponent or separators.
            case "coins" or "diamonds":
                level["reward"]![mutation] = size.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
                break;
            case "places":
                // Just the stops take the tested count; the other lists stay at their maximum, so
                // 51 breaks one rule and the refusal can be pinned to $.track.stops.
                foreach (var list in PlaceLists)
                {
                    track![list] = Places(list, list == "stops" ? n : ContentLimits.MaxPlaces);
                }

                break;
            case "junctions":
                // Parsed anew for each entry, because a JsonNode can have only one parent.
                track!["junctions"] = new JsonArray(Enumerable.Range(0, n).Select(_ => (JsonNode)JsonNode.Parse("{ \"piece\": 2, \"left\": 3, \"right\": 5 }")!).ToArray());
                break;
            case "environment-length":
                level["environment"] = new string('d', n);
                break;
            default:
                throw new ArgumentException($"no mutation \"{mutation}\"", nameof(mutation));
        }
    }

    /// <summary>
    /// Replaces the track with equal straights. Junctions and places refer to pieces by index and
    /// distance, so the old ones are removed, and the spawn and goal are set again on the first and
    /// last piece.
    /// </summary>
    private static void LayStraights(JsonObject track, int count, float length)
    {
        track["pieces"] = new JsonArray(Enumerable.Range(0, count).Select(_ => (JsonNode)new JsonObject { ["kind"] = "straight", ["length"] = length }).ToArray());
        foreach (var name in new[] { "junctions", "stops", "speedLimits", "deadEnds" })
        {
            track.Remove(name);
        }

        track["spawn"] = new JsonObject { ["piece"] = 0, ["distance"] = MathF.Min(20f, length) };
        track["goals"] = new JsonArray(new JsonObject { ["piece"] = count - 1, ["distance"] = length / 2f });
    }

    // Spread over the first piece (205 long) of Desert 2, a few apart.
    private static JsonArray Places(string list, int count) => new(Enumerable.Range(0, count).Select(i =>
    {
        // At 4 apart, the 50th entry lies at 196 and the 51st at 200, both still on the piece, so
        // distance is never the reason for a refusal.
        var place = new JsonObject { ["piece"] = 0, ["distance"] = 4f * i };
        if (list == "points")
        {
            place["kind"] = "follow";
        }
        else if (list == "animations")
        {
            place["kind"] = "goTrain";
        }

        return (JsonNode)place;
    }).ToArray());

    /// <summary>
    /// File and path must match exactly and the message in part. Other problems may be present, but
    /// the level itself must be gone from the library.
    /// </summary>
    private static void AssertRefused(ContentLibrary content, string file, string path, string message)
    {
        Assert.True(
            content.Problems.Any(p => p.File == file && p.Path == path && p.Message.Contains(message, StringComparison.Ordinal)),
            $"expected a problem in {file} at {path} saying \"{message}\"; found:\n{string.Join("\n", content.Problems)}");
        Assert.DoesNotContain(content.Levels, l => l.File == file);
    }

    /// <summary>
    /// Wants a library with no problems at all, then checks that the named lists kept their full 50
    /// entries and that the level can be built and driven.
    /// </summary>
    private static void AssertLoadsWithinBudget(ContentLibrary content, string file, string[] fullLists)
    {
        Assert.Empty(content.Problems);
        var level = Assert.Single(content.Levels, l => l.File == file);
        foreach (var list in fullLists)
        {
            var track = level.Track;
            var count = list switch
            {
                "stops" => track.Stops.Length,
                "speedLimits" => track.SpeedLimits.Length,
                "goals" => track.Goals.Length,
                "points" => track.Points.Length,
                "signals" => track.Signals.Length,
                "crossings" => track.Crossings.Length,
                "animations" => track.Animations.Length,
                "deadEnds" => track.DeadEnds.Length,
                _ => track.CutScenes.Length,
            };
            Assert.Equal(ContentLimits.MaxPlaces, count);
        }

        // Created before the first reading, so the cost of the game and its services is not
        // charged to the world.
        var game = new Game(new GameServices { Log = new MemoryLog(), Store = new SaveStore() });
        // This counter grows with each allocation and does not drop on a collection. It covers the
        // current thread, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var layout = TrackLayout.Lay(game, level.Track);
        var meshes = LevelWorld.BuildMeshes(content.Environment(level.Environment), layout, -Vector3.UnitY);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(level.Track.Pieces.Length, layout.Pieces.Count);
        // The lower bound of 1 catches a world that was built empty.
        Assert.InRange(meshes.Sum(m => m.VertexCount), 1, WorldVertexBudget);
        Assert.InRange(allocated, 1, AllocationBudget);

        // And the whole driving scene opens on it and runs, train on the spawn.
        var play = TestGame.Start("MainMenu", content: content).OpenLevel(level.EnvironmentNumber, level.Level);
        play.Step(1f);
        Assert.Equal("GamePlay", play.SceneName);
        // Each laid piece is a child whose name starts with "Track ", so the count shows that none
        // was dropped on the way into the scene.
        var laid = play.Game.FindIncludingInactive("Track")!.Transform.Children.Count(c => c.GameObject.Name.StartsWith("Track ", StringComparison.Ordinal));
        Assert.Equal(level.Track.Pieces.Length, laid);
        Assert.NotNull(play.Game.FindIncludingInactive("Train"));
    }
}
