using System.Diagnostics;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Desktop.Rendering;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.State;
using Raylib_cs;

namespace Railhaul.Bench;

/// <summary>
/// A scene in the real window (the main menu, or the first level), frame cap off: the median time of a whole frame
/// (input, game frame, drawing, showing), against a plain loop that replays one frame's mesh draws and UI commands
/// straight to Raylib, with no game, input or layout behind it; the ratio is the engine's share.
/// </summary>
internal static class SceneFrames
{
    public const string Scene = "MainMenu";
    private const int WarmUpFrames = 120;
    private const int Block = 100;

    public static int Run(string[] args) => Run("menu-frames", Scene, args);

    /// <summary>The same measurement on a level's drive (the first unless --environment and --level say otherwise).</summary>
    public static int RunLevel(string[] args) => Run("level-frames", "GamePlay", args, host =>
    {
        // The scene is built at the end of the first frame, so the level chosen here is the one it lays out.
        host.Game.Registry.Require<Progress>().Environment = Math.Clamp(BenchOptions.Int(args, "--environment", 1), 1, 3);
        host.Game.Registry.Require<Progress>().Level = Math.Clamp(BenchOptions.Int(args, "--level", 1), 1, 10);
        host.Game.Store.SetInt(Constants.SAVEKEY_TUTORIAL, 1);
    });

    private static int Run(string label, string scene, string[] args, Action<WindowHost>? prepare = null)
    {
        if (!BenchOptions.HasDisplay(label))
        {
            return 1;
        }

        var frames = BenchOptions.Int(args, "--frames", 600);
        var options = new LaunchOptions { DataDir = BenchOptions.ScratchFolder(label), Scene = scene };
        var multisample = args.Contains("--msaa");
        using var host = WindowHost.Open(options, TextWriter.Null, Console.Error, new WindowSettings { LimitFrameRate = false, Multisample = multisample });
        if (host is null)
        {
            return 1;
        }

        prepare?.Invoke(host);
        if (!Reach(host, scene))
        {
            Console.WriteLine($"{label}: the {scene} scene never opened");
            return 1;
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.Frame();
        }

        // Engine and plain frames take turns in blocks, so drift in the machine's speed falls on both alike.
        var plain = new PlainLoop(host);
        plain.Run(WarmUpFrames, null);
        var engine = new List<double>(frames);
        var bare = new List<double>(frames);
        long allocated = 0;
        for (var done = 0; done < frames; done += Block)
        {
            var count = Math.Min(Block, frames - done);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.Frame();
                engine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            plain.Run(count, bare);
        }

        var world = host.Drawer.World;
        var meshes = world.Drawn;
        var calls = world.DrawCalls;
        var uiCommands = host.Game.Ui.DrawList.Count + host.Game.Gui.DrawList.Count;

        var engineMedian = BenchOptions.Median(engine);
        var bareMedian = BenchOptions.Median(bare);
        Console.WriteLine(
            $"{label}: {scene} engine median {engineMedian:0.000} ms (p95 {BenchOptions.Percentile(engine, 0.95):0.000}) | " +
            $"plain Raylib median {bareMedian:0.000} ms (p95 {BenchOptions.Percentile(bare, 0.95):0.000}) | " +
            $"ratio {engineMedian / bareMedian:0.00} | {frames} frames at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, " +
            $"{meshes} meshes in {calls} draw calls, {uiCommands} UI commands, {allocated} B allocated{(multisample ? ", 4x MSAA" : string.Empty)}");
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
    /// One frame's draws, taken from the engine, replayed straight to Raylib: the recorded mesh draws with the same
    /// shader and matrices, and copies of the UI commands through the same painter.
    /// </summary>
    private sealed class PlainLoop
    {
        private readonly WorldRenderer.DrawRecording _recording = new();
        private readonly DrawList _ui;
        private readonly DrawList _gui;
        private readonly Raylib_cs.Color _clear;
        private readonly UiPainter _painter;
        private readonly WorldRenderer _world;

        public PlainLoop(WindowHost host)
        {
            _world = host.Drawer.World;
            _world.Recording = _recording;
            host.Frame();
            _world.Recording = null;
            _ui = Copy(host.Game.Ui.DrawList);
            _gui = Copy(host.Game.Gui.DrawList);
            _clear = WorldRenderer.ClearColor(host.Game);
            _painter = host.Drawer.Ui;
        }

        public void Run(int frames, List<double>? times)
        {
            var material = _world.Material;
            var shader = _world.Shader;
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(_clear);
                if (_recording.Far > 0f)
                {
                    Rlgl.SetClipPlanes(_recording.Near, _recording.Far);
                    Raylib.BeginMode3D(_recording.Camera);
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(0);
                    foreach (var (part, model, tint, lit) in _recording.Draws)
                    {
                        shader.SetLit(lit);
                        SetTint(material, tint);
                        Raylib.DrawMesh(part, material, model);
                    }

                    Rlgl.SetCullFace(1);
                    Raylib.EndMode3D();
                }

                _painter.Paint(_ui);
                _painter.Paint(_gui);
                Raylib.EndDrawing();
                times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
    }

    private static unsafe void SetTint(Material material, Raylib_cs.Color tint) => material.Maps[(int)MaterialMapIndex.Diffuse].Color = tint;

    private static DrawList Copy(DrawList source)
    {
        var copy = new DrawList();
        foreach (ref readonly var c in source.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    copy.Rect(c.Rect, c.Color, c.Radius, c.Outline, c.OutlineColor);
                    break;
                case DrawKind.Text:
                    copy.Text(c.Rect, c.Text ?? string.Empty, c.FontSize, c.Color, c.Align);
                    break;
                case DrawKind.Shape:
                    copy.Shape(c.Rect, c.Shape, c.Color, c.Rotation, c.Fill);
                    break;
                case DrawKind.PushClip:
                    copy.PushClip(c.Rect);
                    break;
                case DrawKind.PopClip:
                    copy.PopClip();
                    break;
            }
        }

        return copy;
    }
}
