using Railhaul.Desktop.Cli;
using Railhaul.Platform.Services;

namespace Railhaul.Desktop.Host;

/// <summary>Runs the game's frames without a window, at a steady sixtieth of a second each, for tools and checks.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var session = HostSession.Open(options, output, error);
        if (session is null)
        {
            return Program.ExitFailed;
        }

        session.WatchProcess(error);
        try
        {
            var game = session.CreateGame(new FixedScreen(options.WindowWidth, options.WindowHeight), new SkippedCapture(session.Log));
            var frames = options.Frames ?? 1;
            for (var i = 0; i < frames && !session.App.QuitRequested; i++)
            {
                game.RunFrame(FrameSeconds);
                game.Mixer.Advance((int)(FrameSeconds * game.Mixer.SampleRate));
            }

            session.Log.Log($"Headless: ran {game.Clock.FrameCount} frames");

            // The content screen is all a run on unusable content can show; a tool running it must not take that as done.
            return session.Content.Unusable is null ? Program.ExitOk : Program.ExitFailed;
        }
        catch (Exception e)
        {
            return session.Crash(e, error);
        }
    }

    /// <summary>Without a window there is no picture to take; say so rather than leave an empty file.</summary>
    private sealed class SkippedCapture(IDebugLog log) : IScreenCapture
    {
        public void Capture(string path) => log.Log($"Screenshot: no window, {path} not taken");
    }
}
