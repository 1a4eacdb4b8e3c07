using System.Diagnostics;
using Railhaul;
using Railhaul.Desktop.Cli;
using Railhaul.Desktop.Host;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;

namespace Railhaul.Bench;

/// <summary>
/// Bytes a steady main menu frame allocates: the game's frame alone (headless, stepped by 1/60 s), and the whole window
/// frame (input, game, drawing) when a display is there. The goal is 0.
/// </summary>
internal static class MenuAllocations
{
    private const int WarmUpFrames = 120;

    public static int Run(string[] args)
    {
        var frames = BenchOptions.Int(args, "--frames", 600);
        var headless = Headless(frames, out var headlessLog);
        var line = $"menu-alloc: headless {headless} B over {frames} frames ({headless / (double)frames:0.0} B/frame)";
        if (headless < 0)
        {
            Console.WriteLine($"menu-alloc: the {SceneFrames.Scene} scene never opened headless: {string.Join(" | ", headlessLog.Lines.TakeLast(5))}");
            return 1;
        }

        if (DisplayProbe.Problem() is null)
        {
            var windowed = Windowed(frames);
            line += windowed < 0 ? " | windowed: the menu never opened" : $" | windowed {windowed} B over {frames} frames ({windowed / (double)frames:0.0} B/frame)";
        }
        else
        {
            line += " | windowed: not run, no display";
        }

        Console.WriteLine(line);
        return 0;
    }

    private static long Headless(int frames, out MemoryLog log)
    {
        log = new MemoryLog();
        var services = new GameServices { Log = log, Store = new SaveStore(), Screen = new FixedScreen(1280, 720) };
        var game = GameApp.Create(services, new GameSettings());
        var steps = 0;
        while (game.Scenes.ActiveScene?.Name != SceneFrames.Scene && steps++ < 60 * 60)
        {
            game.RunFrame(HeadlessHost.FrameSeconds);
        }

        if (game.Scenes.ActiveScene?.Name != SceneFrames.Scene)
        {
            return -1;
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            game.RunFrame(HeadlessHost.FrameSeconds);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            game.RunFrame(HeadlessHost.FrameSeconds);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long Windowed(int frames)
    {
        var options = new LaunchOptions { DataDir = BenchOptions.ScratchFolder("menu-alloc") };
        using var host = WindowHost.Open(options, TextWriter.Null, Console.Error, new WindowSettings { LimitFrameRate = false });
        if (host is null || !SceneFrames.Reach(host, SceneFrames.Scene))
        {
            return -1;
        }

        // Uncapped frames run fast, so warm up by time too: the store stand-in starts a second after the menu opens,
        // a one-off that belongs to the menu's arrival, not to its steady frames.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < WarmUpFrames || warm.Elapsed < TimeSpan.FromSeconds(2); i++)
        {
            host.Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
