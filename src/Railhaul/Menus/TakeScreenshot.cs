/*
 * When F9 goes down, Update looks for the next unused numbered name and hands that path to the
 * capture service.
 */
using System.Globalization;
using Railhaul.Platform.Engine;

namespace Railhaul.Menus;

/// <summary>F9 writes "screenshotN.png" into the screenshot folder, skipping numbers already taken.</summary>
public sealed class TakeScreenshot : Component
{
    public int ScreenshotCount { get; set; }

    protected override void Update()
    {
        if (!Game.Input.GetKeyDown(Platform.Input.Key.F9))
        {
            return;
        }

        var folder = Game.Services.Folders?.Screenshots ?? Path.Combine(Path.GetTempPath(), "railhaul-screenshots");
        Directory.CreateDirectory(folder);
        string path;
        // The count rises before each test: from 0, with screenshot1.png on disk, the loop ends at
        // 2, and the next press starts at 3.
        do
        {
            ScreenshotCount++;
            path = Path.Combine(folder, "screenshot" + ScreenshotCount.ToString(CultureInfo.InvariantCulture) + ".png");
        }
        while (File.Exists(path));

        Game.Services.Capture.Capture(path);
        Game.Log.Log($"Screenshot: {path}");
    }
}
