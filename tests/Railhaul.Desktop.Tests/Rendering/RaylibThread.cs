using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Railhaul.Desktop.Tests.Window;
using Raylib_cs;

namespace Railhaul.Desktop.Tests.Rendering;

/// <summary>
/// The one thread that touches Raylib in the test process. It opens the window once and keeps it for every in-process
/// rendering test, since opening and closing GLFW's window over and over in one process is fragile, and a
/// GL context only works on the thread that made it. The window closes when the process exits.
/// </summary>
internal sealed class RaylibThread
{
    private static readonly Lazy<RaylibThread> Instance = new(static () => new RaylibThread());

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private (int Width, int Height)? _window;

    private RaylibThread()
    {
        _thread = new Thread(Serve) { IsBackground = true, Name = "raylib" };
        _thread.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
    }

    public static RaylibThread Shared => Instance.Value;

    /// <summary>Runs <paramref name="action"/> on the Raylib thread and waits; its exception (an assertion too) comes back here.</summary>
    public void Run(Action action)
    {
        if (Thread.CurrentThread == _thread)
        {
            action();
            return;
        }

        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>Makes sure the window is open at this size; on the Raylib thread only. Another size reopens it.</summary>
    public void OpenWindow(int width, int height)
    {
        Assert.Same(_thread, Thread.CurrentThread);
        WindowFactAttribute.RequireDisplay();
        if (_window == (width, height) && Raylib.IsWindowReady())
        {
            return;
        }

        CloseWindow();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "test");
        Assert.True(Raylib.IsWindowReady(), "Raylib could not open a window on this display");

        // Out of the middle of the screen, where the window tests point at the game's own window.
        Raylib.SetWindowPosition(0, 0);
        _window = (width, height);
    }

    private void CloseWindow()
    {
        if (_window is not null)
        {
            Raylib.CloseWindow();
            _window = null;
        }
    }

    private void Stop()
    {
        _work.Add(CloseWindow);
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(10));
    }

    private void Serve()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
        }
    }
}
