/*
 * Checks that land built in chunks on worker threads equals the land built in one go, appears in
 * time, and stops cleanly when it is cancelled. Some tests drive ChunkBuild directly with a plan
 * from LevelLand; the others open the gameplay scene through Open and follow the SceneryStream on
 * its World object. Those start from FreshContent, because land already in the shared mesh cache
 * would leave nothing to stream.
 */
using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Scenery;
using Railhaul.Scenes;
using Railhaul.Tests.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Scenery;

public class SceneryStreamTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 10)]
    [InlineData(3, 7)]
    public void The_land_built_on_workers_is_the_land_built_in_one_go(int environment, int level)
    {
        // Keyed by mesh name, because the streamed chunks come in order of distance and cannot be
        // compared by position in a list.
        var whole = LevelLand.Plan(environment, level).Build("land", LevelWorld.RailTop, -Vector3.UnitY).ToDictionary(c => c.Near.Name);
        // The second plan is made afresh, so the two builds share no recorded work.
        var plan = LevelLand.Plan(environment, level);
        var start = plan.Samples[0];
        var build = new ChunkBuild(cancel => plan.Record("land", LevelWorld.RailTop, -Vector3.UnitY, cancel), new Vector2(start.X, start.Z), workers: 3);

        // Taken farthest first, so the game's thread builds some and waits for others the workers hold.
        var streamed = new List<(Mesh Near, Mesh Far)>();
        for (var rank = build.Count - 1; rank >= 0; rank--)
        {
            var (near, far) = build.Take(rank);
            // Empty chunks are left out, so that the count can be compared with the land built in
            // one go.
            if (near.TriangleCount > 0 || far.TriangleCount > 0)
            {
                streamed.Add((near, far));
            }
        }

        Assert.Equal(whole.Count, streamed.Count);
        foreach (var (near, far) in streamed)
        {
            Assert.True(whole.TryGetValue(near.Name, out var expected), $"{near.Name} was not in the land built in one go");
            AssertSame(expected.Near, near);
            AssertSame(expected.Far, far);
        }
    }

    [Fact]
    public void Chunks_come_nearest_the_start_first()
    {
        var plan = LevelLand.Plan(2, 10);
        // A start halfway along the track makes the order by distance differ from the order along
        // the track.
        var spawn = plan.Samples[plan.Samples.Count / 2];
        var start = new Vector2(spawn.X, spawn.Z);
        var build = new ChunkBuild(cancel => plan.Record("land", LevelWorld.RailTop, -Vector3.UnitY, cancel), start, workers: 2);

        var distances = Enumerable.Range(0, build.Count).Select(r => Vector2.Distance(build.At(r).Chunk.Centre, start)).ToList();

        // Sorting must change nothing, so no chunk is nearer than the one ranked before it.
        Assert.Equal(distances.Order(), distances);
        // The indices must form 0 to Count - 1 with no gap or repeat, so ranking neither loses nor
        // doubles a chunk.
        Assert.Equal(Enumerable.Range(0, build.Count), Enumerable.Range(0, build.Count).Select(r => build.At(r).Index).Order());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    public void Every_chunk_within_the_cameras_reach_stands_on_the_first_frame(int environment, int level)
    {
        var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial(), content: FreshContent());
        (game.Progress.Environment, game.Progress.Level) = (environment, level);
        var stream = Open(game);
        Assert.NotNull(stream);

        // The frame that shows the level first.
        game.Frames(1);

        var camera = Camera.Main(game.Game)!;
        var eye = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z);
        var plan = LevelLand.Plan(environment, level);
        // The expected land is recorded with the scene's own light direction and cache key, as the
        // meshes and their names are compared exactly.
        var sun = game.Game.FindComponent<Light>()!.Direction;
        var chunks = plan.Record(stream.CacheKey!, LevelWorld.RailTop, sun, CancellationToken.None).Recorded();
        var seen = 0;
        for (var i = 0; i < chunks.Count; i++)
        {
            var (near, far) = chunks[i].Build();
            // Empty chunks have nothing to show, and those beyond the far plane may still be on
            // their way.
            if ((near.TriangleCount == 0 && far.TriangleCount == 0) || Reach(chunks[i].Centre, eye) > camera.Far)
            {
                continue;
            }

            seen++;
            var renderer = game.Game.Find("Scenery " + i)?.GetComponent<MeshRenderer>();
            Assert.True(renderer is not null, $"chunk {i}, {Reach(chunks[i].Centre, eye):0} m from the eye, is missing on the first frame");
            Assert.Contains(renderer, game.Game.Renderers);
            var detail = renderer.GameObject.GetComponent<DetailSwitch>()!;
            AssertSame(near, detail.Near!);
            AssertSame(far, detail.Far!);
            // Which of the two meshes is on show depends on the detail switch, so either will do.
            Assert.True(renderer.Mesh == detail.Near || renderer.Mesh == detail.Far);
        }

        // Guards against a pass in which nearly all the chunks were skipped.
        Assert.True(seen > 4, $"only {seen} chunks lie within reach of the camera");
        Assert.True(game.Game.Find("World")!.GetComponent<MeshRenderer>()!.Mesh is { TriangleCount: > 0 }, "the track bed is not laid on the first frame");
    }

    [Fact]
    public void The_whole_land_is_in_after_a_few_frames_and_kept_for_the_next_visit()
    {
        var content = FreshContent();
        var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial(), content: content);
        (game.Progress.Environment, game.Progress.Level) = (2, 10);
        var stream = Open(game)!;
        var count = stream.Chunks!.Count;
        Assert.False(stream.IsComplete, "the whole land was in before the first frame: nothing was left to stream");

        // The division rounds down; the two extra frames cover the remainder and leave one to
        // spare.
        game.Frames((count / SceneryStream.PerFrame) + 2);

        Assert.True(stream.IsComplete);
        var shown = Enumerable.Range(0, count).Count(i => game.Game.Find("Scenery " + i) is not null);
        Assert.Equal(count, shown);

        // On the second visit, with the same content, the land is taken whole from the cache, so
        // World carries no stream and yet all the chunks are there at once.
        Assert.Null(Open(game));
        Assert.Equal(count, Enumerable.Range(0, count).Count(i => game.Game.Find("Scenery " + i) is not null));
    }

    [Fact]
    public void Leaving_the_level_while_its_land_is_built_stops_the_build_and_keeps_nothing()
    {
        var game = TestGame.Start("MainMenu", DrivingScene.PastTheTutorial(), content: FreshContent());
        (game.Progress.Environment, game.Progress.Level) = (2, 10);
        var stream = Open(game)!;
        // The build and key are fetched now, since the stream goes away with its scene.
        var build = stream.Chunks!;
        var key = stream.CacheKey!;

        game.Frames(1);
        game.Game.Scenes.LoadScene("MainMenu");
        game.Frames(2);

        Assert.True(build.IsCancelled);
        var ended = Record.Exception(() => build.Completion.Wait());
        // The build may have finished before the cancel reached it, so a normal end is accepted as
        // well as a cancelled one; Wait wraps the latter in an AggregateException.
        Assert.True(ended is null or AggregateException { InnerException: OperationCanceledException }, $"the build ended with {ended}");
        // A partly built land in the cache would be taken for the whole one at the next visit.
        Assert.False(MeshCache.Shared.Contains(key + "/" + SceneryStream.WholeLand));
        Assert.Null(game.Game.Find("Scenery 0"));
        Assert.Equal("MainMenu", game.SceneName);
    }

    [Fact]
    public void A_build_cancelled_while_it_records_merges_nothing()
    {
        // Holds the recording back until Cancel has been called, so the order of the two does not
        // depend on thread timing.
        using var recording = new ManualResetEventSlim();
        var merged = 0;
        // The callback ignores its cancel token and returns all six chunks, so it is left to the
        // build to stop before merging them.
        var build = new ChunkBuild(_ =>
        {
            recording.Wait();
            var chunks = new SceneryChunks(LevelScenery.ChunkSize, "test");
            for (var i = 0; i < 6; i++)
            {
                chunks.Both(new Vector3(i * LevelScenery.ChunkSize, 0f, 0f), b =>
                {
                    // Chunks can be merged on several workers at once, so the count has to be
                    // atomic.
                    Interlocked.Increment(ref merged);
                    b.Box(Vector3.Zero, Vector3.One, Color.White);
                });
            }

            return chunks;
        }, Vector2.Zero, workers: 3);

        build.Cancel();
        recording.Set();
        var ended = Record.Exception(() => build.Completion.Wait());

        Assert.True(ended is null or AggregateException { InnerException: OperationCanceledException }, $"the build ended with {ended}");
        Assert.Equal(0, Volatile.Read(ref merged));
    }

    // Loads the level and runs frames until its scene is the active one; gives the stream putting its land in.
    private static SceneryStream? Open(TestGame game)
    {
        // The scene objects are compared, not their names, because the test of a second visit
        // loads GamePlay while GamePlay is already active.
        var before = game.Game.Scenes.ActiveScene;
        game.Game.Scenes.LoadScene("GamePlay");
        // A load takes effect only as frames run; ten is the limit, after which the name check
        // fails.
        for (var i = 0; i < 10 && game.Game.Scenes.ActiveScene == before; i++)
        {
            game.Frames(1);
        }

        Assert.Equal("GamePlay", game.SceneName);
        return game.Game.Find("World")!.GetComponent<SceneryStream>();
    }

    // A copy of the shipped content in a folder of its own, so its levels' land is never already in the mesh cache.
    private static ContentLibrary FreshContent()
    {
        // The new GUID gives each call its own folder, which also keeps File.Copy from meeting an
        // existing file.
        var root = Path.Combine(Path.GetTempPath(), "railhaul-tests", Guid.NewGuid().ToString("N"), "content");
        foreach (var file in Directory.EnumerateFiles(ContentLibrary.DefaultRoot, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(ContentLibrary.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return ContentLibrary.Load(root);
    }

    // How far the nearest point of a chunk's square lies from the eye, on the ground.
    private static float Reach(Vector2 centre, Vector2 eye)
    {
        var half = LevelScenery.ChunkSize / 2f;
        // On each axis the distance beyond the edge of the square is kept and anything inside
        // counts as zero. With a half size of 20 and an offset of (50, 5) this gives (30, 0), so
        // 30; an eye above the chunk gets 0.
        var d = Vector2.Max(Vector2.Abs(centre - eye) - new Vector2(half), Vector2.Zero);
        return d.Length();
    }

    private static void AssertSame(Mesh expected, Mesh actual)
    {
        // Everything is compared in order and without tolerance, so the same triangles in another
        // order would fail too.
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.VertexCount, actual.VertexCount);
        Assert.True(expected.Positions.AsSpan().SequenceEqual(actual.Positions), $"{actual.Name}: positions differ");
        Assert.True(expected.Normals.AsSpan().SequenceEqual(actual.Normals), $"{actual.Name}: normals differ");
        Assert.True(expected.Colors.AsSpan().SequenceEqual(actual.Colors), $"{actual.Name}: colours differ");
        Assert.True(expected.Indices.AsSpan().SequenceEqual(actual.Indices), $"{actual.Name}: triangles differ");
    }
}
