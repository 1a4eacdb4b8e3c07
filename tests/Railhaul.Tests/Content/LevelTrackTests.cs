/*
 * Checks how a level gets its track: from a "track" section that lays it out piece by piece, from
 * a "course" section that names elements for a generated one, or from the generator alone when the
 * file has neither. Most tests take a fixture, insert a section into a level file through
 * WithTrack or WithCourse, load the content, and look at the level or at the problems. A refused
 * section leaves the level null and names the file and JSON path. The remaining tests read the
 * shipped levels, following their pieces with Reachable, or call the course generator directly.
 */
using Railhaul.Content;

namespace Railhaul.Tests.Content;

public class LevelTrackTests
{
    /// <summary>
    /// Names the file behind Level(1, 3); problems are matched against this same relative path.
    /// </summary>
    private const string Level3 = "levels/desert-03.json";

    // A station in front of points whose left line is short and whose right line runs on.
    private const string Track = """
        {
          "pieces": [
            { "kind": "straight", "length": 100 },
            { "kind": "left", "radius": 100, "angle": 20, "grade": 0.02 },
            { "kind": "straight", "length": 90 },
            { "kind": "left", "radius": 80, "angle": 20 },
            { "kind": "right", "radius": 80, "angle": 30, "after": 2 },
            { "kind": "straight", "length": 60 }
          ],
          "junctions": [ { "piece": 2, "left": 3, "right": 4, "switchTime": 2, "start": "right" } ],
          "spawn": { "piece": 0, "distance": 60 },
          "stops": [ { "piece": 2, "distance": 25, "junction": 0 } ],
          "speedLimits": [ { "piece": 5, "distance": 10, "warning": 40 } ],
          "goals": [ { "piece": 5, "distance": 50 } ]
        }
        """;

    /// <summary>
    /// Returns an open fixture that the caller must dispose. The section goes in right after the
    /// level's time, so the edit relies on level 3 having a time of 80 written in exactly this
    /// form.
    /// </summary>
    private static ContentFixture WithTrack(string track = Track)
    {
        var fixture = new ContentFixture();
        fixture.Edit(Level3, "\"time\": 80,", "\"time\": 80,\n  \"track\": " + track + ",");
        return fixture;
    }

    [Fact]
    public void A_track_section_loads_with_every_piece_junction_stop_limit_and_goal()
    {
        using var fixture = WithTrack();

        var content = fixture.Load();

        Assert.Empty(content.Problems);
        var track = content.Level(1, 3)!.Track;
        Assert.False(track.Generated);
        // The sixth value is the piece this one follows. It defaults to the piece before, so piece
        // 3 follows 2 and piece 5 follows 4; piece 4 says "after": 2 and so becomes the junction's
        // other line. The first piece follows nothing and has -1.
        Assert.Equal(
            new[]
            {
                new TrackPieceDefinition(TrackPieceKind.Straight, 100f, 0f, 0f, 0f, -1, -1),
                new TrackPieceDefinition(TrackPieceKind.Left, 0f, 100f, 20f, 0.02f, 0, -1),
                new TrackPieceDefinition(TrackPieceKind.Straight, 90f, 0f, 0f, 0f, 1, -1),
                new TrackPieceDefinition(TrackPieceKind.Left, 0f, 80f, 20f, 0f, 2, -1),
                new TrackPieceDefinition(TrackPieceKind.Right, 0f, 80f, 30f, 0f, 2, -1),
                new TrackPieceDefinition(TrackPieceKind.Straight, 60f, 0f, 0f, 0f, 4, -1),
            },
            track.Pieces);
        Assert.Equal(new TrackJunctionDefinition(2, 3, 4, 2f, StartsRight: true), Assert.Single(track.Junctions));
        Assert.Equal(new TrackSpot(0, 60f), track.Spawn);
        Assert.Equal(new TrackStopDefinition(new TrackSpot(2, 25f), 0), Assert.Single(track.Stops));
        Assert.Equal(new SpeedLimitDefinition(new TrackSpot(5, 10f), 40f), Assert.Single(track.SpeedLimits));
        Assert.Equal(new TrackSpot(5, 50f), Assert.Single(track.Goals));
        // Rail length is the arc stretched by its slope. The arc is 100 × 20° in radians, about
        // 34.907; a grade of 0.02 multiplies it by the square root of 1 + 0.02², giving about
        // 34.914, compared to three decimals.
        Assert.Equal(100f * 20f * MathF.PI / 180f * MathF.Sqrt(1.0004f), track.Pieces[1].RailLength, 3);
    }

    [Fact]
    public void A_level_without_a_track_gets_a_course_of_its_own_that_does_not_change()
    {
        using var fixture = new ContentFixture();

        // Two separate loads must agree piece for piece, so a generated course may depend on the
        // level but not on chance or on earlier loads.
        var first = fixture.Load().Level(1, 3)!.Track;
        var again = fixture.Load().Level(1, 3)!.Track;

        Assert.True(first.Generated);
        Assert.Equal(first.Pieces.AsEnumerable(), again.Pieces.AsEnumerable());
        Assert.Equal(first.Spawn, again.Spawn);
        // A neighbouring level must differ, otherwise one fixed course for all would satisfy the
        // checks above.
        Assert.NotEqual(first.Pieces.AsEnumerable(), fixture.Load().Level(1, 4)!.Track.Pieces.AsEnumerable());
    }

    /// <summary>
    /// Each row spoils one thing in Track. Pieces count from 0 and may only follow an earlier one,
    /// so piece 4 accepts 0 to 3. Two pieces may start at the same end only where a junction
    /// chooses between them: moving piece 4 to follow piece 1 clashes with piece 2. Distances are
    /// held to the piece's length, so a spawn at 160 on the 100 long piece 0 is refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"straight\", \"length\": 90 }", "{ \"kind\": \"straight\", \"length\": 90, \"speed\": 3 }", "$.track.pieces[2].speed", "unknown field")]
    [InlineData("{ \"kind\": \"straight\", \"length\": 90 }", "{ \"kind\": \"curve\", \"length\": 90 }", "$.track.pieces[2].kind", "must be \"straight\", \"left\" or \"right\", found \"curve\"")]
    [InlineData("{ \"kind\": \"straight\", \"length\": 90 }", "{ \"kind\": \"straight\" }", "$.track.pieces[2].length", "missing")]
    [InlineData("{ \"kind\": \"straight\", \"length\": 90 }", "{ \"kind\": \"straight\", \"length\": 0 }", "$.track.pieces[2].length", "between 1 and 2000")]
    [InlineData("{ \"kind\": \"straight\", \"length\": 90 }", "{ \"kind\": \"left\", \"length\": 90 }", "$.track.pieces[2].length", "unknown field")]
    [InlineData("\"radius\": 100, \"angle\": 20, \"grade\": 0.02", "\"radius\": 100, \"angle\": 20, \"grade\": 0.2", "$.track.pieces[1].grade", "between -0.08 and 0.08")]
    [InlineData("\"radius\": 100, \"angle\": 20, \"grade\": 0.02", "\"radius\": 5, \"angle\": 20", "$.track.pieces[1].radius", "between 10 and 2000")]
    [InlineData("\"radius\": 100, \"angle\": 20, \"grade\": 0.02", "\"radius\": 100, \"angle\": 0", "$.track.pieces[1].angle", "more than 0")]
    [InlineData("{ \"kind\": \"straight\", \"length\": 100 }", "{ \"kind\": \"straight\", \"length\": 100, \"after\": 0 }", "$.track.pieces[0].after", "follows no other piece")]
    [InlineData("\"angle\": 30, \"after\": 2", "\"angle\": 30, \"after\": 4", "$.track.pieces[4].after", "between 0 and 3")]
    [InlineData("\"angle\": 30, \"after\": 2", "\"angle\": 30, \"after\": 1", "$.track.pieces[4].after", "pieces 2 and 4 both start at the end of piece 1; a junction on piece 1 must choose")]
    [InlineData("\"left\": 3, \"right\": 4", "\"left\": 3, \"right\": 5", "$.track.junctions[0].right", "piece 5 is not laid after piece 2; give it \"after\": 2")]
    [InlineData("\"left\": 3, \"right\": 4", "\"left\": 3, \"right\": 3", "$.track.junctions[0].right", "another piece")]
    [InlineData("\"start\": \"right\"", "\"start\": \"middle\"", "$.track.junctions[0].start", "\"left\" or \"right\"")]
    [InlineData("{ \"kind\": \"straight\", \"length\": 100 }", "{ \"kind\": \"straight\", \"length\": 100, \"next\": 3 }", "$.track.pieces[0].next", "already leads on to piece 1")]
    [InlineData("\"spawn\": { \"piece\": 0, \"distance\": 60 }", "\"spawn\": { \"piece\": 0, \"distance\": 160 }", "$.track.spawn.distance", "piece 0 is only 100 long")]
    [InlineData("\"spawn\": { \"piece\": 0, \"distance\": 60 }", "\"spawn\": { \"piece\": 3, \"distance\": 10 }", "$.track.spawn.piece", "not on the line from piece 0")]
    [InlineData("\"spawn\": { \"piece\": 0, \"distance\": 60 }", "\"spawn\": { \"piece\": 9, \"distance\": 60 }", "$.track.spawn.piece", "between 0 and 5")]
    [InlineData("\"distance\": 25, \"junction\": 0", "\"distance\": 25, \"junction\": 1", "$.track.stops[0].junction", "between 0 and 0")]
    [InlineData("\"goals\": [ { \"piece\": 5, \"distance\": 50 } ]", "\"goals\": []", "$.track.goals", "at least one goal")]
    [InlineData("\"goals\": [ { \"piece\": 5, \"distance\": 50 } ]", "\"goal\": { \"piece\": 5, \"distance\": 50 }", "$.track.goal", "unknown field")]
    [InlineData("\"warning\": 40", "\"warning\": -1", "$.track.speedLimits[0].warning", "between 0 and 1000")]
    [InlineData("\"goals\": [ { \"piece\": 5, \"distance\": 50 } ]", "\"deadEnds\": [ { \"piece\": 9, \"distance\": 5 } ], \"goals\": [ { \"piece\": 5, \"distance\": 50 } ]", "$.track.deadEnds[0].piece", "between 0 and 5")]
    [InlineData("\"goals\": [ { \"piece\": 5, \"distance\": 50 } ]", "\"deadEnds\": [ { \"piece\": 4 } ], \"goals\": [ { \"piece\": 5, \"distance\": 50 } ]", "$.track.deadEnds[0].distance", "missing")]
    public void A_bad_track_is_refused_with_its_file_and_path_named(string old, string replacement, string path, string message)
    {
        using var fixture = WithTrack(Track.Replace(old, replacement, StringComparison.Ordinal));
        // Replace does nothing when the text is not found, so this proves that the row really
        // changed the track and that the problem below comes from the change.
        Assert.Contains(old, Track, StringComparison.Ordinal);

        var content = fixture.Load();

        // One mistake can bring further problems with it, so a single match is enough, but its
        // path must be exact. The failure message lists what was found instead.
        Assert.True(
            content.Problems.Any(p => p.File == Level3 && p.Path == path && p.Message.Contains(message, StringComparison.Ordinal)),
            $"expected a problem at {path} saying \"{message}\"; found:\n{string.Join("\n", content.Problems)}");
        // A bad track costs the whole level; no generated course steps in for it.
        Assert.Null(content.Level(1, 3));
    }

    /// <summary>
    /// Works for levels of the first environment whose time is 50 + 10 × level, such as 80 for
    /// level 3 and 90 for level 4, because the edit searches for that exact text. The caller
    /// disposes the fixture.
    /// </summary>
    private static ContentFixture WithCourse(string course, int level = 3)
    {
        var fixture = new ContentFixture();
        var time = $"\"time\": {50 + (10 * level)},";
        fixture.Edit(ContentFixture.LevelFile(level), time, time + "\n  \"course\": " + course + ",");
        return fixture;
    }

    /// <summary>
    /// The numbers after the course are the expected points, signals, crossings and animations,
    /// then whether loads are loose, then the cut scenes. A name can stand for several things:
    /// "pick-drop" lays two points, "follow" three, and "signals" two signals.
    /// </summary>
    [Theory]
    [InlineData("{ \"brings\": [ \"pick-drop\" ] }", 2, 0, 0, 0, false, 0)]
    [InlineData("{ \"brings\": [ \"follow\", \"signals\" ] }", 3, 2, 0, 0, false, 0)]
    [InlineData("{ \"brings\": [ \"two-crossings\", \"loose-loads\" ] }", 0, 0, 2, 0, true, 0)]
    [InlineData("{ \"brings\": [ \"crossing\", \"cut-scene\", \"scenery\" ] }", 0, 0, 1, 1, false, 1)]
    [InlineData("{ \"brings\": [ \"parking\" ] }", 0, 0, 0, 0, false, 0)]
    public void A_course_section_lays_the_elements_it_names(string course, int points, int signals, int crossings, int animations, bool loose, int cutScenes)
    {
        using var fixture = WithCourse(course);

        var content = fixture.Load();

        Assert.Empty(content.Problems);
        var track = content.Level(1, 3)!.Track;
        Assert.True(track.Generated);
        Assert.Equal(points, track.Points.Length);
        Assert.Equal(signals, track.Signals.Length);
        Assert.Equal(crossings, track.Crossings.Length);
        Assert.Equal(animations, track.Animations.Length);
        Assert.Equal(loose, track.LooseLoads);
        Assert.Equal(cutScenes, track.CutScenes.Length);
        // Parking has no column of its own; the expectation is read from the course text. A stop
        // with a parking time must exist when the row names "parking" and must be absent
        // otherwise.
        Assert.Equal(course.Contains("parking", StringComparison.Ordinal), track.Stops.Any(s => s.ParkingTime > 0f));
        Assert.Single(track.SpeedLimits);
    }

    /// <summary>
    /// Level 3 is odd and level 4 even, so the rows separate the default from the file's choice.
    /// Level 4 stops with an empty course, but not with "station": false or once "pick-drop" brings
    /// points. In the last row parking still lays its stop although the station is turned off.
    /// </summary>
    [Theory]
    [InlineData(3, "{ \"station\": true }", 1)]
    [InlineData(4, "{ \"station\": false }", 0)]
    [InlineData(4, "{ }", 1)]
    [InlineData(4, "{ \"brings\": [ \"pick-drop\" ] }", 0)]
    [InlineData(4, "{ \"brings\": [ \"pick-drop\", \"parking\" ], \"station\": false }", 1)]
    public void A_course_stops_at_a_station_as_its_file_says_or_on_even_levels_without_points(int level, string course, int stops)
    {
        using var fixture = WithCourse(course, level);

        var content = fixture.Load();

        Assert.Empty(content.Problems);
        Assert.Equal(stops, content.Level(1, level)!.Track.Stops.Length);
    }

    /// <summary>
    /// The rows cover an unknown name, an entry of the wrong type, an empty list, a text in place
    /// of a boolean, and a field the section does not have.
    /// </summary>
    [Theory]
    [InlineData("{ \"brings\": [ \"tunnel\" ] }", "$.course.brings[0]", "must be one of \"pick-drop\"")]
    [InlineData("{ \"brings\": [ 3 ] }", "$.course.brings[0]", "found 3")]
    [InlineData("{ \"brings\": [] }", "$.course.brings", "at least one element")]
    [InlineData("{ \"station\": \"yes\" }", "$.course.station", "true or false")]
    [InlineData("{ \"seed\": 4 }", "$.course.seed", "unknown field")]
    public void A_bad_course_section_is_refused_with_its_path_named(string course, string path, string message)
    {
        using var fixture = WithCourse(course);

        var content = fixture.Load();

        Assert.True(
            content.Problems.Any(p => p.File == Level3 && p.Path == path && p.Message.Contains(message, StringComparison.Ordinal)),
            $"expected a problem at {path} saying \"{message}\"; found:\n{string.Join("\n", content.Problems)}");
        Assert.Null(content.Level(1, 3));
    }

    [Fact]
    public void A_level_with_a_track_and_a_course_is_refused()
    {
        using var fixture = WithTrack();
        // The time is still followed directly by a comma after the track went in, so the same
        // anchor works again and the level now holds both sections.
        fixture.Edit(Level3, "\"time\": 80,", "\"time\": 80,\n  \"course\": { \"brings\": [ \"signals\" ] },");

        var content = fixture.Load();

        Assert.Contains(content.Problems, p => p.File == Level3 && p.Path == "$.course" && p.Message.Contains("keep one of", StringComparison.Ordinal));
        // Neither section wins: the level is refused until one of them is taken out.
        Assert.Null(content.Level(1, 3));
    }

    [Fact]
    public void Both_shipped_desert_openers_have_tracks_of_their_own_and_the_second_a_junction_at_a_stop_with_a_dead_end()
    {
        var shipped = ContentLibrary.Load(RepositoryContent.Root);
        var first = shipped.Level(1, 1)!.Track;
        var second = shipped.Level(1, 2)!.Track;

        Assert.False(first.Generated);
        Assert.NotEmpty(first.Stops);
        Assert.False(second.Generated);
        var junction = Assert.Single(second.Junctions);
        // The stop must name junction 0 and stand on the piece that leads into it, so the train
        // waits where the line divides.
        Assert.Contains(second.Stops, s => s.Junction == 0 && s.At.Piece == junction.Piece);
        // The left line ends at the goal, the right one at the dead end.
        Assert.Equal(4, Assert.Single(second.Goals).Piece);
        Assert.Equal(8, Assert.Single(second.DeadEnds).Piece);
    }

    [Fact]
    public void Every_shipped_level_has_a_track_whose_goal_lies_on_a_line_from_its_spawn()
    {
        var shipped = ContentLibrary.Load(RepositoryContent.Root);
        // Three environments of ten levels. Without this count a short or empty list would pass
        // the loop below unchecked.
        Assert.Equal(30, shipped.Levels.Length);
        foreach (var level in shipped.Levels)
        {
            var track = level.Track;
            var reachable = Reachable(track, track.Spawn.Piece);
            // A goal on the spawn's own piece counts only when it lies further along: with a spawn
            // at 60, a goal at 50 on that piece is behind the train. On other pieces, being
            // reachable is enough.
            Assert.True(track.Goals.Any(g => reachable.Contains(g.Piece) && (g.Piece != track.Spawn.Piece || g.Distance > track.Spawn.Distance)), $"{level.File}: no goal ahead of the spawn");
            Assert.All(track.Stops, s => Assert.Contains(s.At.Piece, reachable));
        }
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(60f, true)]
    [InlineData(180f, false)]
    public void A_generated_course_runs_the_distance_a_careful_driver_covers_in_its_time(float time, bool stops)
    {
        // With no course section to decide it, an even level gets a station and an odd one does
        // not, so the parity picks the case.
        var level = stops ? 4 : 3;
        var course = CourseGenerator.For(2, level, time);

        var line = course.Pieces.Select(p => p.RailLength).ToArray();
        var goal = course.Goals[0];
        // Adds the whole pieces before the goal's piece and the part run on that piece, then takes
        // off what lies behind the spawn. With pieces of 100 and 50, a goal at 30 on piece 2 and a
        // spawn at 20, that is 100 + 50 + 30 - 20 = 160. This holds while the spawn is on piece 0
        // and the pieces form one chain.
        var driven = line[..goal.Piece].Sum() + goal.Distance - course.Spawn.Distance;

        // Precision 0 rounds both distances to whole units before comparing them, which leaves
        // room for float error in the sum.
        Assert.Equal(CourseGenerator.DrivingDistance(time, stops), driven, 0);
        Assert.Equal(stops ? 1 : 0, course.Stops.Length);
        Assert.Single(course.SpeedLimits);
        Assert.Contains(course.Pieces, p => p.Kind != TrackPieceKind.Straight);
        // Piece 0 must have -1 and every later piece must follow the one before it, so the course
        // has no branches. The sum above depends on this.
        Assert.True(course.Pieces.Select((p, i) => p.After == i - 1).All(x => x));
    }

    // Pieces a train can reach from one piece, over either line of every junction.
    private static HashSet<int> Reachable(LevelTrack track, int from)
    {
        // Doubles as the visited set and the result, so the starting piece is part of the answer.
        var seen = new HashSet<int>();
        var queue = new Queue<int>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            // Add returns false for a piece already visited. Skipping it ends the walk even when
            // lines join again or run in a circle.
            if (!seen.Add(at))
            {
                continue;
            }

            // Pieces store what they follow, not what follows them, so successors are found by
            // scanning them all. At a junction this finds both lines, since each names the same
            // piece.
            for (var i = 0; i < track.Pieces.Length; i++)
            {
                if (track.Pieces[i].After == at)
                {
                    queue.Enqueue(i);
                }
            }

            // Next joins the end of a piece to one laid elsewhere, a link the scan above cannot
            // see; a negative value means there is none.
            if (track.Pieces[at].Next >= 0)
            {
                queue.Enqueue(track.Pieces[at].Next);
            }
        }

        return seen;
    }
}
