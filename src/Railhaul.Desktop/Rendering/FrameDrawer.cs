using Railhaul.Desktop.Host;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>Draws one frame in the window: clear to the sky, the world, the UI, the immediate GUI, then any capture.</summary>
public sealed class FrameDrawer(WorldRenderer world, UiPainter ui, ScreenCapture capture)
{
    public WorldRenderer World { get; } = world;

    public UiPainter Ui { get; } = ui;

    public ScreenCapture Capture { get; } = capture;

    /// <summary>Draws and shows the game's current frame (its UI and GUI as recorded by its last RunFrame).</summary>
    public void Draw(Game game, int width, int height) => Draw(game, width, height, game.Ui.DrawList, game.Gui.DrawList);

    /// <summary>Draws and shows a frame of the game's world with the given UI lists painted over it.</summary>
    public void Draw(Game game, int width, int height, DrawList ui, DrawList gui)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WorldRenderer.ClearColor(game));
        World.Draw(game, width, height);
        Ui.Paint(ui);
        Ui.Paint(gui);
        Capture.ReadFrame();
        Raylib.EndDrawing();
        Capture.WriteTaken();
    }
}
