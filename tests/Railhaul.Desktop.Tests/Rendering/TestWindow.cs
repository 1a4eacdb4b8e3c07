using Railhaul.Desktop.Host;
using Railhaul.Desktop.Rendering;
using Railhaul.Desktop.Tests.Window;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Services;
using Railhaul.Platform.Storage;
using Railhaul.Platform.UI;

namespace Railhaul.Desktop.Tests.Rendering;

/// <summary>
/// A real Raylib window in the test process with the desktop's renderer, painter and capture, and a game built from
/// a scene the test writes. The window is <see cref="RaylibThread"/>'s, shared by every test; fonts, renderer and
/// files are each test's own.
/// </summary>
internal sealed class TestWindow : IDisposable
{
    private readonly TempFolder _folder = new();
    private int _shots;

    private TestWindow(int width, int height, bool builtInFont)
    {
        RaylibThread.Shared.OpenWindow(width, height);
        Width = width;
        Height = height;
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

    /// <summary>Runs a test's body on the Raylib thread with a window of this size.</summary>
    /// <param name="builtInFont">Draws text with Raylib's own font, as on a machine without DejaVu.</param>
    public static void Use(int width, int height, Action<TestWindow> test, bool builtInFont = false) => RaylibThread.Shared.Run(() =>
    {
        using var window = new TestWindow(width, height, builtInFont);
        test(window);
    });

    /// <summary>Frees this test's fonts, renderer and files; the window stays open for the next test.</summary>
    public void Dispose()
    {
        World.Dispose();
        Fonts.Dispose();
        _folder.Dispose();
    }
}
