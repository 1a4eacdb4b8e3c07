using System.Numerics;
using Railhaul.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class CameraLookTests
{
    [Fact]
    public void A_rotator_turns_its_object_at_its_speed_on_game_time()
    {
        var game = TestGame.Start("MainMenu");
        var spin = game.Game.CreateObject("Sail").AddComponent<Rotator>();
        spin.Axis = Vector3.UnitY;
        spin.Speed = 90f;
        game.Frames(1);
        var start = spin.Transform.Forward;

        game.Step(1f);

        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(start, spin.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, 85f, 95f);
    }

    [Fact]
    public void Dragging_in_the_free_view_swings_the_camera_round_the_train_and_a_still_pointer_leaves_it()
    {
        var game = DrivingScene.Start(1, 1);
        game.Click("CameraButton");
        var side = game.Get<ChaseCamera>("CameraSide");
        var look = game.Get<PointerLook>("CameraSide");
        game.Frames(2);
        var before = side.Offset;

        game.Input.SetPointer(new Vector2(600f, 400f), left: true);
        game.Frames(1);
        game.Input.SetPointer(new Vector2(700f, 400f), left: true);
        game.Frames(1);
        var swung = side.Offset;
        game.Input.SetPointer(new Vector2(700f, 400f), left: false);
        game.Frames(5);

        Assert.NotEqual(0f, look.Yaw);
        Assert.Equal(before.Length(), swung.Length(), 2);
        Assert.True(Vector3.Distance(before, swung) > 1f, $"{before} {swung}");
        Assert.Equal(swung, side.Offset);

        // A drag that starts on the throttle moves the throttle, not the view.
        var yaw = look.Yaw;
        game.Input.SetPointer(new Vector2(1000f, 648f), left: true);
        game.Frames(1);
        game.Input.SetPointer(new Vector2(1100f, 648f), left: true);
        game.Frames(1);
        game.Input.SetPointer(new Vector2(1100f, 648f), left: false);
        game.Frames(1);
        Assert.Equal(yaw, look.Yaw);
    }
}
