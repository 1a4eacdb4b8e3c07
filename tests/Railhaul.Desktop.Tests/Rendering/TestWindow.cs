using Railhaul.Desktop.Host;
using Railhaul.Desktop.Rendering;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;
using Raylib_cs;

namespace Railhaul.Desktop.Tests.Rendering;

/// <summary>
/// A real Raylib window in the test process with the desktop's renderer, painter and capture, and a game built from
/// a scene the test writes. Raylib's GL context belongs to the thread that opened it, so each test opens its own.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private readonly TempFolder _folder = new();
    private int _shots;

    /// <param name="builtInFont">Draws text with Raylib's own font, as on a machine without DejaVu.</param>
    public TestWindow(int width, int height, bool builtInFont = false)
    {
        WindowFactAttribute.RequireDisplay();
        Width = width;
        Height = height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "test");
        Assert.True(Raylib.IsWindowReady(), "Raylib could not open a window on this display");
        Fonts = builtInFont ? FontBank.Load(Log, regular: null, bold: null) : FontBank.Load(Log);
        Drawer = new FrameDrawer(new WorldRenderer(Log), new UiPainter(Fonts), new ScreenCapture(Log));
    }

    public int Width { get; }

    public int Height { get; }

    public MemoryLog Log { get; } = new();

    public FontBank Fonts { get; }

    public FrameDrawer Drawer { get; }

    public WorldRenderer World => Drawer.World;

    /// <summary>A game whose only scene is built by <paramref name="build"/>: it opens at the end of the first frame and wakes in the second.</summary>
    public Game Start(Action<Game> build)
    {
        var game = new Game(new GameServices { Log = Log, Store = new SaveStore(), Screen = new FixedScreen(Width, Height), Capture = Drawer.Capture });
        game.Scenes.Register("Test", build);
        game.Scenes.LoadScene("Test");
        game.RunFrame(1f / 60f);
        game.RunFrame(1f / 60f);
        return game;
    }

    /// <summary>Draws one frame of the game with the given UI over it and returns the picture the capture wrote.</summary>
    public PngImage Snapshot(Game game, DrawList? ui = null)
    {
        var path = _folder.File($"shot{++_shots}.png");
        Drawer.Capture.Capture(path);
        Drawer.Draw(game, Width, Height, ui ?? game.Ui.DrawList, game.Gui.DrawList);
        return PngImage.Load(path);
    }

    public void Dispose()
    {
        World.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
        _folder.Dispose();
    }
}
