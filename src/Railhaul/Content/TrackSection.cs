/*
 * Turns the JSON fields of a level's track into a LevelTrack, or into null once a problem has been
 * noted. Read goes in order: pieces first, because later entries name them by index and measure
 * distances along them, then junctions, which stops refer to, then the other places. A refused
 * entry stays in its array as null, so indexes still match the file and reading goes on to gather
 * further problems. Only when nothing was reported do the checks across pieces run: total length,
 * links, and whether the spawn lies on the line StartLine walks.
 */
using System.Collections.Immutable;

namespace Railhaul.Content;

/// <summary>Reads the optional "track" section of a level file and checks that its pieces fit together.</summary>
internal static class TrackSection
{
    /// <summary>The steepest grade a piece may have: rise per unit of run.</summary>
    public const float MaxGrade = 0.08f;

    public const float MaxPieceLength = ContentLimits.MaxPieceLength;

    public const float MinRadius = 10f;

    public static LevelTrack? Read(JsonFields fields)
    {
        var problems = fields.Problems;
        // Problems noted earlier must not refuse this track, so later tests compare with this
        // count instead of with zero.
        var before = problems.Count;
        var pieces = ReadPieces(fields);
        var junctions = Optional(fields, "junctions", "junction", f => ReadJunction(f, pieces.Length));
        var spawn = Spot(fields.Object("spawn"), pieces);
        var stops = Optional(fields, "stops", "stop", f => ReadStop(f, pieces, junctions.Length));
        var limits = Optional(fields, "speedLimits", "speed limit", f => ReadLimit(f, pieces));
        var points = Optional(fields, "points", "point", f => ReadPoint(f, pieces));
        var signals = Optional(fields, "signals", "signal", f => Boxed(Spot(f, pieces)));
        var cutScenes = Optional(fields, "cutScenes", "cut scene", f => Boxed(Spot(f, pieces)));
        var deadEnds = Optional(fields, "deadEnds", "dead end", f => Boxed(Spot(f, pieces)));
        var crossings = Optional(fields, "crossings", "crossing", f => ReadCrossing(f, pieces));
        var animations = Optional(fields, "animations", "animation", f => ReadAnimation(f, pieces));
        var loads = fields.Has("loads") ? fields.Text("loads") : "fixed";
        if (loads is not null and not "fixed" and not "loose")
        {
            fields.Report("loads", $"must be \"fixed\" or \"loose\", found \"{loads}\"");
        }

        var goals = fields.Array("goals", "goal", ContentLimits.MaxPlaces).Select(g => Spot(JsonFields.Open(g.Item, g.Path, problems), pieces)).ToImmutableArray();
        fields.RejectUnknown();
        // The checks below use pieces and junctions without null tests, so they run only while no
        // problem has been added; the count is tested again each time because the check before may
        // have added some.
        if (problems.Count == before)
        {
            CheckLength(fields, pieces);
        }

        if (problems.Count == before)
        {
            CheckLinks(fields, pieces, junctions);
        }

        // StartLine follows the junctions as they are set at the start. With a junction on piece 0
        // set left to piece 1 and right to piece 2, a spawn on piece 2 is refused.
        if (problems.Count == before && spawn is { } start && !StartLine(pieces!, junctions!).Contains(start.Piece))
        {
            problems.Add($"{fields.Path}.spawn.piece", $"piece {start.Piece} is not on the line from piece 0 as the points are set at the start, where the throttle drives");
        }

        if (problems.Count != before || spawn is null || goals.Any(g => g is null) || points.Any(p => p is null) || signals.Any(s => s is null)
            || crossings.Any(c => c is null) || animations.Any(a => a is null) || cutScenes.Any(c => c is null) || deadEnds.Any(d => d is null))
        {
            return null;
        }

        return new LevelTrack(pieces!, junctions!, spawn.Value, stops!, limits!, goals.Select(g => g!.Value).ToImmutableArray(), Generated: false)
        {
            Points = points!,
            Signals = signals.Select(s => s!.Spot).ToImmutableArray(),
            Crossings = crossings!,
            Animations = animations!,
            CutScenes = cutScenes.Select(c => c!.Spot).ToImmutableArray(),
            DeadEnds = deadEnds.Select(d => d!.Spot).ToImmutableArray(),
            LooseLoads = loads == "loose",
        };
    }

    private static ImmutableArray<TrackPieceDefinition?> ReadPieces(JsonFields fields)
    {
        var items = fields.Array("pieces", "piece", ContentLimits.MaxPieces);
        // The capacity must equal the number of entries added, because MoveToImmutable throws when
        // the builder is not exactly full; a refused piece therefore still adds a null.
        var pieces = ImmutableArray.CreateBuilder<TrackPieceDefinition?>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var f = JsonFields.Open(items[i].Item, items[i].Path, fields.Problems);
            pieces.Add(f is null ? null : ReadPiece(f, i, items.Count));
        }

        return pieces.MoveToImmutable();
    }

    private static TrackPieceDefinition? ReadPiece(JsonFields f, int index, int count)
    {
        var before = f.Problems.Count;
        var kindText = f.Text("kind");
        TrackPieceKind? kind = kindText switch
        {
            null => null,
            "straight" => TrackPieceKind.Straight,
            "left" => TrackPieceKind.Left,
            "right" => TrackPieceKind.Right,
            _ => null,
        };
        if (kindText is not null && kind is null)
        {
            f.Report("kind", $"must be \"straight\", \"left\" or \"right\", found \"{kindText}\"");
        }

        float? length = 0f, radius = 0f, angle = 0f;
        if (kind == TrackPieceKind.Straight)
        {
            length = f.Number("length", 1f, MaxPieceLength);
        }
        else if (kind is not null)
        {
            radius = f.Number("radius", MinRadius, MaxPieceLength);
            angle = f.Number("angle", 0f, 360f, aboveMin: true);
        }

        var grade = f.Has("grade") ? f.Number("grade", -MaxGrade, MaxGrade) : 0f;
        // By default a piece follows the one before it in the list: index 3 gets 2, and index 0
        // gets −1, which marks the start of the track.
        int? after = index - 1;
        if (f.Has("after"))
        {
            if (index == 0)
            {
                f.Report("after", "the first piece starts the track at the origin, so it follows no other piece");
            }
            else
            {
                // Only earlier pieces are accepted, so links made by "after" cannot form a circle,
                // nor can a piece follow itself.
                after = f.WholeNumber("after", 0, index - 1);
            }
        }

        // Unlike "after", this may name any index in the list, even an earlier one, which is how a
        // loop closes; −1 stands for no link.
        var next = f.Has("next") ? f.WholeNumber("next", 0, count - 1) : -1;
        f.RejectUnknown();
        if (f.Problems.Count != before || kind is null || length is null || radius is null || angle is null || grade is null || after is null || next is null)
        {
            return null;
        }

        var piece = new TrackPieceDefinition(kind.Value, length.Value, radius.Value, angle.Value, grade.Value, after.Value, next.Value);
        // A straight is already within the bound, so only an arc can fail here. Radius 100 turned
        // by 90 degrees on the level gives 100 × 90 × π / 180, about 157 units of rail.
        if (piece.RailLength > MaxPieceLength)
        {
            f.Report("angle", $"this arc has {piece.RailLength:0} of rail; a piece may have at most {MaxPieceLength:0}");
            return null;
        }

        return piece;
    }

    private static TrackJunctionDefinition? ReadJunction(JsonFields f, int pieces)
    {
        var before = f.Problems.Count;
        // With no pieces the upper bound would be −1; Math.Max keeps the range at 0 to 0 instead
        // of turning it upside down.
        var piece = f.WholeNumber("piece", 0, Math.Max(0, pieces - 1));
        var left = f.WholeNumber("left", 0, Math.Max(0, pieces - 1));
        var right = f.WholeNumber("right", 0, Math.Max(0, pieces - 1));
        var switchTime = f.Has("switchTime") ? f.Number("switchTime", 0f, 10f) : 1.5f;
        var start = f.Has("start") ? f.Text("start") : "left";
        if (start is not null and not "left" and not "right")
        {
            f.Report("start", $"must be \"left\" or \"right\", found \"{start}\"");
        }

        // The null test matters because two unread numbers compare equal and would be reported as
        // the same line.
        if (left is not null && left == right)
        {
            f.Report("right", "must be another piece than the left line");
        }

        f.RejectUnknown();
        return f.Problems.Count != before || piece is null || left is null || right is null || switchTime is null
            ? null
            : new TrackJunctionDefinition(piece.Value, left.Value, right.Value, switchTime.Value, start == "right");
    }

    private static TrackStopDefinition? ReadStop(JsonFields f, ImmutableArray<TrackPieceDefinition?> pieces, int junctions)
    {
        var before = f.Problems.Count;
        var at = Place(f, pieces);
        int? junction = -1;
        if (f.Has("junction"))
        {
            // Without junctions the valid range would run from 0 to −1, so this case gets its own
            // message.
            if (junctions == 0)
            {
                f.Report("junction", "the track has no junctions");
            }
            else
            {
                junction = f.WholeNumber("junction", 0, junctions - 1);
            }
        }

        // 0 means no parking bay. A bay without a time asks for 5 seconds, and a time of 0 is
        // refused because it would read as no bay.
        float? parking = 0f;
        if (f.Has("parking") && f.Object("parking") is { } bay)
        {
            parking = bay.Has("time") ? bay.Number("time", 0f, 60f, aboveMin: true) : 5f;
            bay.RejectUnknown();
        }

        f.RejectUnknown();
        return f.Problems.Count != before || at is null || junction is null || parking is null
            ? null
            : new TrackStopDefinition(at.Value, junction.Value) { ParkingTime = parking.Value };
    }

    private static TrackPointDefinition? ReadPoint(JsonFields f, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        var before = f.Problems.Count;
        var at = Place(f, pieces);
        var kindText = f.Text("kind");
        TrackPointKind? kind = kindText switch
        {
            "pick" => TrackPointKind.Pick,
            "drop" => TrackPointKind.Drop,
            "follow" => TrackPointKind.Follow,
            "tutorial" => TrackPointKind.Tutorial,
            _ => null,
        };
        if (kindText is not null && kind is null)
        {
            f.Report("kind", $"must be \"pick\", \"drop\", \"follow\" or \"tutorial\", found \"{kindText}\"");
        }

        f.RejectUnknown();
        return f.Problems.Count != before || at is null || kind is null ? null : new TrackPointDefinition(at.Value, kind.Value);
    }

    private static CrossingDefinition? ReadCrossing(JsonFields f, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        var before = f.Problems.Count;
        var at = Place(f, pieces);
        var phase = f.Has("phase") ? f.Number("phase", 0f, 60f) : 0f;
        f.RejectUnknown();
        return f.Problems.Count != before || at is null || phase is null ? null : new CrossingDefinition(at.Value, phase.Value);
    }

    private static AnimatedZoneDefinition? ReadAnimation(JsonFields f, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        var before = f.Problems.Count;
        var at = Place(f, pieces);
        var parameter = f.Text("kind");
        // The text is stored as it stands and becomes the animator's parameter name, so it must
        // match one of these in letter case too.
        if (parameter is not null and not "goTrain" and not "trainside" and not "Level7anim")
        {
            f.Report("kind", $"must be \"goTrain\", \"trainside\" or \"Level7anim\", found \"{parameter}\"");
        }

        f.RejectUnknown();
        return f.Problems.Count != before || at is null || parameter is null ? null : new AnimatedZoneDefinition(at.Value, parameter);
    }

    // Lets a bare spot go through the list reader, which wants a class.
    private sealed record SpotBox(TrackSpot Spot);

    /// <summary>
    /// A null spot stays null rather than becoming an empty box, so Read's null tests still see it.
    /// </summary>
    private static SpotBox? Boxed(TrackSpot? spot) => spot is { } s ? new SpotBox(s) : null;

    private static SpeedLimitDefinition? ReadLimit(JsonFields f, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        var before = f.Problems.Count;
        var at = Place(f, pieces);
        var warning = f.Has("warning") ? f.Number("warning", 0f, 1000f) : 60f;
        f.RejectUnknown();
        return f.Problems.Count != before || at is null || warning is null ? null : new SpeedLimitDefinition(at.Value, warning.Value);
    }

    private static TrackSpot? Spot(JsonFields? f, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        if (f is null)
        {
            return null;
        }

        var at = Place(f, pieces);
        // A bare spot has no fields beyond the two Place reads, so unknown ones can be rejected
        // here; readers with more fields call Place directly and reject later.
        f.RejectUnknown();
        return at;
    }

    // A piece and a distance that lies on it.
    private static TrackSpot? Place(JsonFields f, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        var piece = f.WholeNumber("piece", 0, Math.Max(0, pieces.Length - 1));
        var distance = f.Number("distance", 0f, MaxPieceLength);
        if (piece is null || distance is null)
        {
            return null;
        }

        // A refused piece is null here and has no length to test against, so the spot passes and
        // no follow-on message is added. On a piece of 40 units, 40 is accepted and 40.5 refused.
        if (pieces.Length > piece && pieces[piece.Value] is { } p && distance > p.RailLength)
        {
            f.Report("distance", $"piece {piece} is only {p.RailLength:0.#} long, so {distance:0.#} along it is off the piece");
            return null;
        }

        return new TrackSpot(piece.Value, distance.Value);
    }

    // Track is drawn with a sleeper a metre or so, so the whole length bounds the level's mesh.
    private static void CheckLength(JsonFields fields, ImmutableArray<TrackPieceDefinition?> pieces)
    {
        var total = pieces.Sum(p => (double)p!.RailLength);
        if (total > ContentLimits.MaxTrackLength)
        {
            fields.Report("pieces", $"the pieces lay {total:0} of rail; a level may lay at most {ContentLimits.MaxTrackLength:0}");
        }
    }

    // Every piece leads to at most one piece unless a junction chooses between two, and a junction's lines start at its piece.
    private static void CheckLinks(JsonFields fields, ImmutableArray<TrackPieceDefinition?> pieces, ImmutableArray<TrackJunctionDefinition?> junctions)
    {
        var pieceList = $"{fields.Path}.pieces";
        // Index p holds the pieces laid after p, in rising order, which decides which piece the
        // messages below name.
        var followers = new List<int>[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            followers[i] = new List<int>();
        }

        // Piece 0 is skipped because its After is −1 and would index outside the array.
        for (var i = 1; i < pieces.Length; i++)
        {
            followers[pieces[i]!.After].Add(i);
        }

        var atPiece = new Dictionary<int, int>();
        for (var j = 0; j < junctions.Length; j++)
        {
            var junction = junctions[j]!;
            var path = $"{fields.Path}.junctions[{j}]";
            // The first junction on a piece keeps its entry, so the message can name it; a second
            // is reported and its lines are still checked.
            if (!atPiece.TryAdd(junction.Piece, j))
            {
                fields.Problems.Add($"{path}.piece", $"piece {junction.Piece} already has junction {atPiece[junction.Piece]}");
            }

            foreach (var (line, name) in new[] { (junction.Left, "left"), (junction.Right, "right") })
            {
                // Only pieces laid after the junction's piece count; one reached solely through
                // Next does not.
                if (!followers[junction.Piece].Contains(line))
                {
                    fields.Problems.Add($"{path}.{name}", $"piece {line} is not laid after piece {junction.Piece}; give it \"after\": {junction.Piece}");
                }
            }
        }

        for (var i = 0; i < pieces.Length; i++)
        {
            var path = $"{pieceList}[{i}]";
            // Next and a piece laid after are rival ways on; without a junction StartLine would
            // take Next and drop the other.
            if (pieces[i]!.Next >= 0 && followers[i].Count > 0)
            {
                fields.Problems.Add($"{path}.next", $"piece {i} already leads on to piece {followers[i][0]}, which is laid after it");
            }

            // Two is the limit because a junction chooses between left and right. Three followers
            // are reported at the third, and two without a junction at the second.
            if (followers[i].Count > 2)
            {
                fields.Problems.Add($"{pieceList}[{followers[i][2]}].after", $"at most two pieces can start at the end of piece {i}");
            }
            else if (followers[i].Count == 2 && !atPiece.ContainsKey(i))
            {
                fields.Problems.Add($"{pieceList}[{followers[i][1]}].after", $"pieces {followers[i][0]} and {followers[i][1]} both start at the end of piece {i}; a junction on piece {i} must choose between them");
            }
        }
    }

    /// <summary>The pieces a train from piece 0 runs over with every junction as it starts, each once.</summary>
    public static List<int> StartLine(ImmutableArray<TrackPieceDefinition> pieces, ImmutableArray<TrackJunctionDefinition> junctions)
    {
        // The first piece laid after each piece, and each piece's junction, looked up once rather than per step.
        var laidAfter = new int[pieces.Length];
        System.Array.Fill(laidAfter, -1);
        // Walking down lets the lowest index write last, so the first piece laid wins: if pieces 1
        // and 4 both follow piece 0, laidAfter[0] ends as 1.
        for (var i = pieces.Length - 1; i > 0; i--)
        {
            if (pieces[i].After >= 0 && pieces[i].After < i)
            {
                laidAfter[pieces[i].After] = i;
            }
        }

        var junctionAt = new Dictionary<int, TrackJunctionDefinition>();
        foreach (var junction in junctions)
        {
            junctionAt.TryAdd(junction.Piece, junction);
        }

        var line = new List<int>();
        var seen = new HashSet<int>();
        // The walk ends at −1 where the line runs out, at an index outside the array, or when
        // seen.Add fails because a loop has come back to a piece already listed.
        for (var at = 0; at >= 0 && at < pieces.Length && seen.Add(at);)
        {
            line.Add(at);
            // A junction outranks Next, and Next outranks the piece laid after. With pieces 1 and
            // 2 laid after 0 and a junction there set right, the line is 0, 2.
            at = junctionAt.TryGetValue(at, out var junction) ? (junction.StartsRight ? junction.Right : junction.Left)
                : pieces[at].Next >= 0 ? pieces[at].Next : laidAfter[at];
        }

        return line;
    }

    /// <summary>
    /// An absent list gives an empty array and no problem; a present one gives one slot per entry,
    /// null where the entry was refused, so positions match the file.
    /// </summary>
    private static ImmutableArray<T?> Optional<T>(JsonFields fields, string name, string what, Func<JsonFields, T?> read)
        where T : class
    {
        if (!fields.Has(name))
        {
            return [];
        }

        var items = fields.Array(name, what, ContentLimits.MaxPlaces);
        var list = ImmutableArray.CreateBuilder<T?>(items.Count);
        foreach (var (item, path) in items)
        {
            var f = JsonFields.Open(item, path, fields.Problems);
            list.Add(f is null ? null : read(f));
        }

        return list.MoveToImmutable();
    }
}
