using Raylib_cs;

namespace Railhaul.Desktop.Host;

/// <summary>
/// With --debug, Ctrl+Shift+F12 stops the game with a test crash in the frame loop and Ctrl+Shift+F10 with one on
/// another thread, so the crash report can be tried on the real game.
/// </summary>
public static class CrashReportTrigger
{
    public const string Hint = "Debug: Ctrl+Shift+F12 crashes the game on purpose in the frame loop, Ctrl+Shift+F10 on another thread (to try crash reports)";

    /// <summary>Called once a frame in debug runs; throws when the frame-loop chord is pressed.</summary>
    public static void Poll()
    {
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (!ctrl || !shift)
        {
            return;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            throw new CrashTestException("a test crash in the frame loop (Ctrl+Shift+F12 with --debug)");
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F10))
        {
            var thread = new Thread(static () => throw new CrashTestException("a test crash on another thread (Ctrl+Shift+F10 with --debug)"))
            {
                IsBackground = true,
                Name = "crash test",
            };
            thread.Start();
        }
    }
}
