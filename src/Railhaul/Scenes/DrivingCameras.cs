using System.Numerics;
using Railhaul.Content;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;
using Railhaul.Ui;

namespace Railhaul.Scenes;

/// <summary>
/// The views of a driving scene: behind the train, high at its side, and in the cab, the first shown at the start;
/// the free view and the zoom of the first two.
/// </summary>
internal static class DrivingCameras
{
    /// <summary>
    /// Behind and well above the train, looking far down the line: high enough that the wagons under the camera
    /// stay a narrow strip at the bottom and the track ahead is clear over the locomotive.
    /// </summary>
    public static readonly Vector3 BehindOffset = new(0f, 21f, -27f);

    public static readonly Vector3 BehindLookAt = new(0f, 0f, 32f);

    public static FreeLook Build(Game game, EnvironmentDefinition? environment, GamePlayScene.TrainRig train)
    {
        var handler = game.CreateObject("Cameras").AddComponent<CameraSwitcher>();
        var target = train.Cart.Transform;
        var front = train.Body.Max.Z;

        // The behind view sits on a pivot of its own, so the free view turns the pivot while the chase camera keeps
        // placing itself; neither writes what the other does.
        var pivot = game.CreateObject("LookPivot", target);
        var look = pivot.AddComponent<MouseLook>();
        look.Enabled = false;

        handler.Camera1 = View(game, environment, "CameraBehind", pivot.Transform, BehindOffset, BehindLookAt, 4f);
        handler.Camera2 = View(game, environment, "CameraSide", target, new Vector3(17f, 15f, -6f), new Vector3(0f, 1f, 8f), 2.5f);
        handler.Camera2.AddComponent<PointerLook>().Chase = handler.Camera2.GetComponent<ChaseCamera>();
        handler.Camera3 = View(game, environment, "CameraCab", target, new Vector3(0f, LevelWorld.RailTop + 3.4f, front - 2.2f), new Vector3(0f, 3f, front + 60f), 0f);
        handler.Camera2.SetActive(false);
        handler.Camera3.SetActive(false);

        var free = handler.GameObject.AddComponent<FreeLook>();
        free.Look = look;
        free.Cameras = handler;
        var zoom = handler.GameObject.AddComponent<CameraZoom>();
        zoom.Views.Add(handler.Camera1.GetComponent<ChaseCamera>()!);
        zoom.Views.Add(handler.Camera2.GetComponent<ChaseCamera>()!);
        return free;
    }

    /// <summary>The line that says how to leave the free view, shown while it is on.</summary>
    public static void Hint(UiKit ui, Transform canvas, FreeLook? free)
    {
        if (free is null)
        {
            return;
        }

        var hint = ui.Panel(canvas, "FreeLookHint", Anchor.Top, new Vector2(0, 92), new Vector2(420, 40), Theme.Shade, 20f);
        hint.RaycastTarget = false;
        ui.Label(hint.Transform, "FreeLookHintText", "FREE LOOK · V OR R-STICK TO LEAVE", 20f, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Text);
        hint.GameObject.SetActive(false);
        free.Hint = hint.GameObject;
    }

    private static GameObject View(Game game, EnvironmentDefinition? environment, string name, Transform target, Vector3 offset, Vector3 look, float sharpness)
    {
        var camera = LevelWorld.AddCamera(game, environment, name);
        var chase = camera.GameObject.AddComponent<ChaseCamera>();
        chase.Target = target;
        chase.Offset = offset;
        chase.LookAt = look;
        chase.Sharpness = sharpness;
        chase.Snap();
        return camera.GameObject;
    }
}
