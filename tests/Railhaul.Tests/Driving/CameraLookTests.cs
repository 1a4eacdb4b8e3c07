using System.Numerics;
using Railhaul.Driving;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class CameraLookTests
{
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 90f)]
    [InlineData(0f, 45f, 0f, 2f, 90f)]
    [InlineData(30f, 0f, 0f, 1f, 30f)]
    public void An_axis_rotator_turns_its_object_at_its_rate_on_game_time_and_stands_still_when_frozen(float x, float y, float z, float smooth, float degrees)
    {
        var game = TestGame.Start("MainMenu");
        var spin = game.Game.CreateObject("Sail").AddComponent<AxisRotator>();
        spin.Axis = new Vector3(x, y, z);
        spin.Smooth = smooth;
        game.Frames(1);
        var start = spin.Transform.LocalRotation;

        game.Step(1f);
        var turned = spin.Transform.LocalRotation;
        game.Game.Clock.TimeScale = 0f;
        game.Step(1f);

        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, turned)), 0f, 1f)) * 180f / MathF.PI;
        Assert.InRange(angle, degrees - 3f, degrees + 3f);
        Assert.Equal(turned, spin.Transform.LocalRotation);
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
