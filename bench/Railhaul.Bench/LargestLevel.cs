/*
 * Measures what the heaviest permitted content costs to load, build and drive. Run copies the
 * installed content to a scratch folder, swaps in a generated desert level 2 and stretches the
 * time of level 3, then loads that folder and builds both worlds once per run. The built meshes
 * land in the shared MeshCache, where WorldVertices counts them before the cache is cleared for
 * the next build. Drive then plays level 2 through the whole game, and everything is printed as a
 * single line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Railhaul;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Scenes;
using Railhaul.State;

namespace Railhaul.Bench;

/// <summary>
/// The largest level the content limits let through, loaded and built as the game would, headless: as many pieces,
/// as much rail and as many of each place as allowed, and the longest generated course. Prints load and world-build
/// time, bytes allocated, the world's mesh size and the process's peak memory.
/// </summary>
internal static class LargestLevel
{
    public static int Run(string[] args)
    {
        var runs = BenchOptions.Int(args, "--runs", 3);
        var root = BenchOptions.ScratchFolder("largest-level");
        CopyContent(ContentLibrary.DefaultRoot, root);
        // Written after the copy, so it replaces the copied level 2 while the installed content
        // stays untouched.
        File.WriteAllText(Path.Combine(root, "levels", "desert-02.json"), Largest());
        var course = Path.Combine(root, "levels", "desert-03.json");
        // Only the time value changes; the rest of level 3 stays as copied. The invariant culture
        // keeps a decimal point in the JSON number whatever the machine's locale.
        File.WriteAllText(course, Regex.Replace(File.ReadAllText(course), "\"time\": *[0-9.]+", $"\"time\": {ContentLimits.MaxTime.ToString(CultureInfo.InvariantCulture)}"));

        var loads = new List<double>();
        // Keyed by level number within the desert environment; these keys also decide which levels
        // the loop below builds.
        var builds = new Dictionary<int, List<double>> { [2] = new(), [3] = new() };
        var allocated = new Dictionary<int, long>();
        var vertices = new Dictionary<int, long>();
        for (var run = 0; run < runs; run++)
        {
            var watch = Stopwatch.StartNew();
            var content = ContentLibrary.Load(root);
            loads.Add(watch.Elapsed.TotalMilliseconds);
            // A refused level would leave the figures describing other content, so any problem
            // ends the benchmark with exit code 1.
            if (content.HasProblems)
            {
                Console.WriteLine($"largest-level: the largest level was refused: {string.Join(" | ", content.Problems)}");
                return 1;
            }

            foreach (var number in builds.Keys)
            {
                // A missing level records no time. For level 3 that only drops its section from
                // the output; for level 2 it also makes the exit code 1.
                if (content.Level(1, number) is not { } level)
                {
                    continue;
                }

                // Created before the allocation count and the clock restart, so a new game's own
                // set-up stays out of both figures.
                var game = new Game(new GameServices { Log = new MemoryLog(), Store = new SaveStore() });
                // Counts the allocations of the whole process, so work the build hands to other
                // threads is included.
                var before = GC.GetTotalAllocatedBytes(precise: true);
                watch.Restart();
                var layout = TrackLayout.Lay(game, level.Track);
                var key = $"bench/{run}/{number}";
                // Finish belongs to the timed span: without it, work the build had left pending
                // would go unmeasured and the vertex count could miss meshes.
                LevelWorld.Build(game, content.Environment(level.Environment), layout, key)?.Finish();
                builds[number].Add(watch.Elapsed.TotalMilliseconds);
                // Overwritten on each run, as is the vertex count, so the output pairs the last
                // run's figures with a median time over all runs.
                allocated[number] = GC.GetTotalAllocatedBytes(precise: true) - before;
                vertices[number] = WorldVertices(key);

                // Each run's world has keys of its own: dropped here, so the peak is one level's, not every run's.
                MeshCache.Shared.Clear();
            }
        }

        // Loads the content afresh, outside the timed loads, so the median covers only the loop
        // above.
        var (opened, frames) = Drive(ContentLibrary.Load(root));
        var line = new StringBuilder($"largest-level: content load {BenchOptions.Median(loads):0} ms");
        foreach (var (number, times) in builds.Where(b => b.Value.Count > 0))
        {
            var what = number == 2 ? $"track of {ContentLimits.MaxPieces} pieces, {ContentLimits.MaxTrackLength:0} of rail" : $"generated course of {ContentLimits.MaxTime:0} s";
            line.Append(CultureInfo.InvariantCulture, $" | {what}: world built in {BenchOptions.Median(times):0} ms (median of {runs}), {allocated[number] / 1048576.0:0.0} MB allocated, {vertices[number]} vertices");
        }

        line.Append(CultureInfo.InvariantCulture, $" | its driving scene opened headless in {opened:0} ms, then {frames:0.00} ms a frame over 300 frames");
        using var self = Process.GetCurrentProcess();
        line.Append(CultureInfo.InvariantCulture, $" | peak working set {self.PeakWorkingSet64 / 1048576.0:0} MB");
        Console.WriteLine(line);
        // Succeeds only when level 2 was built on every run; level 3 has no say in the exit code.
        return builds[2].Count == runs ? 0 : 1;
    }

    // The whole game on that content, as a player opening the level: time to the driving scene, then time per frame.
    private static (double Opened, double Frame) Drive(ContentLibrary content)
    {
        var game = GameApp.Create(new GameServices { Log = new MemoryLog(), Store = new SaveStore() }, new GameSettings(), "MainMenu", content);
        game.RunFrame(1f / 60f);
        var progress = game.Registry.Require<Progress>();
        (progress.Environment, progress.Level) = (1, 2);
        var watch = Stopwatch.StartNew();
        game.Scenes.LoadScene("GamePlay");
        // Frames run back to back with no pacing, so this is the time the work takes. The 60 s cap
        // keeps a scene that never opens from hanging the benchmark.
        while (game.Scenes.ActiveScene?.Name != "GamePlay" && watch.Elapsed.TotalSeconds < 60)
        {
            game.RunFrame(1f / 60f);
        }

        var opened = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        for (var i = 0; i < 300; i++)
        {
            game.RunFrame(1f / 60f);
        }

        return (opened, watch.Elapsed.TotalMilliseconds / 300);
    }

    private static void CopyContent(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            // Keeps each file's place below the root, so "levels/desert-02.json" lands in the same
            // subfolder of the copy, which is created on demand.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    // The track bed and every chunk's full and coarse mesh, as the world build keeps them.
    private static long WorldVertices(string key)
    {
        var cache = MeshCache.Shared;
        long count = cache.TryGet($"world/{key}/track", out var bed) ? bed.VertexCount : 0;
        // Chunks are numbered from 0 without gaps, and the first index lacking either mesh ends
        // the count: with chunks 0 to 2, the lookup of 3 fails and the loop stops.
        for (var i = 0; cache.TryGet($"world/{key}/{i}/near", out var near) && cache.TryGet($"world/{key}/{i}/far", out var far); i++)
        {
            count += near.VertexCount + far.VertexCount;
        }

        return count;
    }

    // Desert 2 made as large as allowed: straights and gentle curves in turn, every kind of place at its limit.
    private static string Largest()
    {
        var pieces = ContentLimits.MaxPieces;
        // An equal share of the permitted length, less 0.01, so n pieces total 0.01 × n under the
        // limit and float rounding can't push the sum past it.
        var each = (ContentLimits.MaxTrackLength / pieces) - 0.01f;
        var radius = 120f;
        // Arc length is radius times angle in radians, so this makes a curve exactly as long as a
        // straight. A length of 20 would turn about 9.55 degrees.
        var angle = each / radius * 180f / MathF.PI;
        var text = new StringBuilder();
        // With two dollar signs only double braces interpolate, leaving single braces as literal
        // JSON. Numbers are formatted invariantly throughout, since a decimal comma would break
        // the document.
        text.Append(CultureInfo.InvariantCulture, $$"""
            { "format": 1, "environment": "desert", "level": 2, "time": {{ContentLimits.MaxTime}},
              "reward": { "coins": "{{ContentLimits.MaxCoins}}", "diamonds": "{{ContentLimits.MaxDiamonds}}" },
              "conditions": { "trainNumber": 1, "power": 0.3, "contorl": 0.3, "accelaration": 0.3, "speed": 0.3 },
              "track": { "pieces": [
            """);
        for (var i = 0; i < pieces; i++)
        {
            text.Append(i == 0 ? string.Empty : ",");
            if (i % 2 == 0)
            {
                text.Append(CultureInfo.InvariantCulture, $"{{ \"kind\": \"straight\", \"length\": {each} }}");
            }
            else
            {
                // Curves sit at odd indexes, so i % 4 is 1 or 3 and the pieces run straight, left,
                // straight, right. Each left is undone by the next right, so the track keeps its
                // general heading instead of circling back on itself.
                text.Append(CultureInfo.InvariantCulture, $"{{ \"kind\": \"{(i % 4 == 1 ? "left" : "right")}\", \"radius\": {radius}, \"angle\": {angle} }}");
            }
        }

        text.Append("], \"spawn\": { \"piece\": 0, \"distance\": 20 }");
        foreach (var list in new[] { "stops", "speedLimits", "goals", "points", "signals", "crossings", "animations", "deadEnds", "cutScenes" })
        {
            text.Append(CultureInfo.InvariantCulture, $", \"{list}\": [");
            for (var i = 0; i < ContentLimits.MaxPlaces; i++)
            {
                var kind = list switch { "points" => ", \"kind\": \"follow\"", "animations" => ", \"kind\": \"goTrain\"", _ => string.Empty };
                // Piece i × 8 is always even and therefore a straight: 0, 8, 16 and so on. The
                // last one, (MaxPlaces - 1) × 8, has to stay below the piece count for every place
                // to have a piece to stand on.
                text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? string.Empty : ",")}{{ \"piece\": {i * 8}, \"distance\": 10{kind} }}");
            }

            text.Append(']');
        }

        text.Append(" } }");
        return text.ToString();
    }
}
