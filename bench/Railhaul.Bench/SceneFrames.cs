using System.Diagnostics;
using Railhaul.Content;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;
using Railhaul.Tools;
using Raylib_cs;

namespace Railhaul.Bench;

/// <summary>
/// A scene in the real window (the main menu, or a level while the autopilot drives), frame cap off: the median time
/// of a whole frame (input, game frame, drawing, showing), against a plain loop that replays the engine's latest
/// frame with Raylib alone (its own shader for the meshes, Raylib's shapes and font for the UI), with no game, input
/// or layout behind it; the ratio is the engine's share. Allocations are judged per steady frame.
/// </summary>
internal static class SceneFrames
{
    public const string Scene = "MainMenu";
    private const int WarmUpFrames = 120;
    private const int Block = 100;

    public static int Run(string[] args) => Run("menu-frames", Scene, args);

    /// <summary>The same measurement on a level while the autopilot drives it (the busiest, Jungle 10, unless --environment and --level say otherwise).</summary>
    public static int RunLevel(string[] args)
    {
        var environment = Math.Clamp(BenchOptions.Int(args, "--environment", 2), 1, 3);
        var number = Math.Clamp(BenchOptions.Int(args, "--level", 10), 1, 10);
        var level = ContentLibrary.Default.Level(environment, number);
        if (level is null)
        {
            Console.WriteLine($"level-frames: no level {number} in environment {environment}");
            return 1;
        }

        return Run("level-frames", "GamePlay", args, host =>
        {
            host.Game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
            if (!Reach(host, Scene))
            {
                return null;
            }

            // Level load: from asking for the level to the first frame that shows it, the autopilot at the controls.
            var pilot = new AutoplayRunner(host.Game);
            var watch = Stopwatch.StartNew();
            pilot.Begin(level);
            while (pilot.Pilot is null && watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                host.Frame();
                pilot.Poll();
            }

            return $"{level.Environment} {level.Level} loaded in {watch.Elapsed.TotalMilliseconds:0} ms, autopilot driving";
        });
    }

    private static int Run(string label, string scene, string[] args, Func<WindowHost, string?>? prepare = null)
    {
        if (!BenchOptions.HasDisplay(label))
        {
            return 1;
        }

        var frames = BenchOptions.Int(args, "--frames", 600);
        var options = new LaunchOptions { DataDir = BenchOptions.ScratchFolder(label), Scene = prepare is null ? scene : null };
        var multisample = args.Contains("--msaa");
        using var host = WindowHost.Open(options, TextWriter.Null, Console.Error, new WindowSettings { LimitFrameRate = false, Multisample = multisample });
        if (host is null)
        {
            return 1;
        }

        var note = prepare?.Invoke(host);
        if (!Reach(host, scene))
        {
            Console.WriteLine($"{label}: the {scene} scene never opened");
            return 1;
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Frame();
        }

        // Engine and plain frames take turns in blocks, each plain block replaying the engine's latest frame, so
        // drift in the machine's speed and in the view falls on both alike.
        using var plain = new PlainLoop(host);
        plain.Run(WarmUpFrames, null);
        var engine = new List<double>(frames);
        var bare = new List<double>(frames);
        long allocated = 0;
        var allocatingFrames = 0;
        long burst = 0;
        for (var done = 0; done < frames; done += Block)
        {
            var count = Math.Min(Block, frames - done);
            for (var i = 0; i < count; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Frame();
                engine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                allocatingFrames += bytes > 0 ? 1 : 0;
                burst = Math.Max(burst, bytes);
            }

            plain.Capture();
            plain.Run(count, bare);
        }

        var world = host.Drawer.World;
        var uiCommands = host.Game.Ui.DrawList.Count + host.Game.Gui.DrawList.Count;
        var engineMedian = BenchOptions.Median(engine);
        var bareMedian = BenchOptions.Median(bare);
        Console.WriteLine(
            $"{label}: {scene}{(note is null ? string.Empty : $" ({note})")} engine median {engineMedian:0.000} ms = {1000.0 / engineMedian:0} fps (p95 {BenchOptions.Percentile(engine, 0.95):0.000}) | " +
            $"plain Raylib median {bareMedian:0.000} ms (p95 {BenchOptions.Percentile(bare, 0.95):0.000}) | " +
            $"ratio {engineMedian / bareMedian:0.00} | {frames} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, " +
            $"{world.Drawn} meshes in {world.DrawCalls} draw calls ({world.Culled} culled), {uiCommands} UI commands | " +
            $"{allocated} B allocated, {allocated / (double)frames:0.0} B a frame, {allocatingFrames} frames allocated, largest {burst} B{(multisample ? ", 4x MSAA" : string.Empty)}");
        return 0;
    }

    /// <summary>Runs frames until the scene is open (the splash hands over to the menu on its own).</summary>
    internal static bool Reach(WindowHost host, string scene)
    {
        var watch = Stopwatch.StartNew();
        while (host.Game.Scenes.ActiveScene?.Name != scene && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.Frame();
        }

        return host.Game.Scenes.ActiveScene?.Name == scene;
    }

    /// <summary>
    /// One frame's draws, taken from the engine, replayed straight to Raylib: the recorded mesh parts and matrices
    /// through the plain shader, and the UI commands through Raylib's own shapes and font.
    /// </summary>
    private sealed class PlainLoop : IDisposable
    {
        private readonly WorldRenderer.DrawRecording _recording = new();
        private readonly PlainShader _shader = new();
        private readonly WindowHost _host;
        private PlainUi _ui = new();
        private Raylib_cs.Color _clear;

        public PlainLoop(WindowHost host)
        {
            _host = host;
            Capture();
        }

        /// <summary>Records the engine's next frame as the one to replay.</summary>
        public void Capture()
        {
            var world = _host.Drawer.World;
            world.Recording = _recording;
            _host.Frame();
            world.Recording = null;
            _ui = new PlainUi(_host.Game.Ui.DrawList, _host.Game.Gui.DrawList);
            _clear = WorldRenderer.ClearColor(_host.Game);
        }

        public void Run(int frames, List<double>? times)
        {
            var light = _recording.Scene;
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(_clear);
                if (_recording.Far > 0f)
                {
                    Rlgl.SetClipPlanes(_recording.Near, _recording.Far);
                    Raylib.BeginMode3D(_recording.Camera);
                    _shader.Scene(light.Direction, light.Color, light.Ambient, light.Eye, light.FogColor, light.FogRange);
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(0);
                    foreach (var (part, model, tint, lit, fogged) in _recording.Draws)
                    {
                        _shader.Draw(part, model, tint, lit, fogged);
                    }

                    Rlgl.SetCullFace(1);
                    Raylib.EndMode3D();
                }

                _ui.Draw();
                Raylib.EndDrawing();
                times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        public void Dispose() => _shader.Dispose();
    }
}
