/*
 * Checks what turns, swings and zooms the view: AxisRotator, MouseLook, dragging in the side view,
 * the free view and the zoom. MouseLook is tested on a bare object in the main menu through Look
 * and Move, and the cameras in a real driving scene. Input is set first and takes effect in the
 * next frame, so each change is followed by Frames, Step or Press. A key or button stays down
 * until it is set again, which is why the order of these calls matters.
 */
using System.Numerics;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Platform.Physics;
using Railhaul.Settings;
using Railhaul.Tests.Testing;

namespace Railhaul.Tests.Driving;

public class CameraLookTests
{
    /// <summary>
    /// The rate is the axis times Smooth, in degrees a second: 45 with a Smooth of 2 turns 90
    /// degrees in the one second stepped.
    /// </summary>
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
        // With the time scale at zero the second step must leave the rotation exactly as it was,
        // so the comparison below has no tolerance.
        game.Game.Clock.TimeScale = 0f;
        game.Step(1f);

        // The angle between two rotations is twice the arc cosine of their dot product: for a
        // quarter turn the dot is about 0.707, which gives 45 and then 90 degrees. The absolute
        // value is needed because a quaternion and its negative are the same rotation, and the
        // clamp keeps rounding above 1 from yielding NaN.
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

        // The press gets a frame of its own, so the drag begins here and the 100 pixels of the
        // next frame count as movement.
        game.Input.SetPointer(new Vector2(600f, 400f), left: true);
        game.Frames(1);
        game.Input.SetPointer(new Vector2(700f, 400f), left: true);
        game.Frames(1);
        var swung = side.Offset;
        game.Input.SetPointer(new Vector2(700f, 400f), left: false);
        game.Frames(5);

        Assert.NotEqual(0f, look.Yaw);
        // An unchanged length with a changed direction means the camera circled the train and did
        // not move nearer or away.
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

    /// <summary>A bare object with a look on it, the pointer resting at the screen's centre.</summary>
    private static (TestGame Game, MouseLook Look) Look(RotationAxes axes, Vector3 startEuler = default)
    {
        var game = TestGame.Start("MainMenu");
        var go = game.Game.CreateObject("Looker");
        // Turned before the look is added, so the look finds this rotation when it starts.
        go.Transform.LocalEulerAngles = startEuler;
        var look = go.AddComponent<MouseLook>();
        look.Axes = axes;
        // The pointer is placed before the frames run, so a test's first Move counts its own step
        // and not the jump to the centre.
        game.Input.SetPointer(new Vector2(640f, 360f), left: false);
        game.Frames(2);
        return (game, look);
    }

    // Moves the pointer by one step each frame; no button is held, as a locked pointer is moved.
    private static void Move(TestGame game, Vector2 step, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Adds to the current position, so the steps pile up: three frames of -100 leave the
            // pointer 300 pixels higher.
            game.Input.SetPointer(game.Input.PointerPosition + step, left: false);
            game.Frames(1);
        }
    }

    /// <summary>
    /// Euler angles come back from 0 to 360, so a pitch of -15 reads as 345; taking off 360 makes
    /// it comparable with the expected value.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    // 10 pixels are one unit of the look axes, 15 degrees; up the screen is a positive look, which pitches up.
    [InlineData(RotationAxes.MouseXAndY, 10f, -10f, 15f, -15f)]
    [InlineData(RotationAxes.MouseXAndY, -4f, 6f, -6f, 9f)]
    [InlineData(RotationAxes.MouseX, 10f, -10f, 15f, 0f)]
    [InlineData(RotationAxes.MouseY, 10f, -10f, 0f, -15f)]
    public void Each_mode_turns_by_its_own_axes_at_fifteen_degrees_a_unit(RotationAxes axes, float dx, float dy, float yaw, float pitch)
    {
        var (game, look) = Look(axes);

        Move(game, new Vector2(dx, dy));

        var euler = look.Transform.LocalEulerAngles;
        Assert.Equal(yaw, Signed(euler.Y), 2);
        Assert.Equal(pitch, Signed(euler.X), 2);
        Assert.Equal(0f, Signed(euler.Z), 2);
    }

    [Fact]
    public void Pitch_stops_at_sixty_either_way_and_yaw_has_no_limit()
    {
        var (game, look) = Look(RotationAxes.MouseXAndY);

        // 300 pixels up would be 450 degrees, so the pitch has to stop at its limit. RotationY
        // counts up as positive while the Euler X angle counts it as negative, hence the opposite
        // signs.
        Move(game, new Vector2(0f, -100f), frames: 3);
        Assert.Equal(60f, look.RotationY);
        Assert.Equal(-60f, Signed(look.Transform.LocalEulerAngles.X), 2);

        // Coming back starts from the limit, not from where the pointer went.
        Move(game, new Vector2(0f, 20f));
        // 20 pixels down are 30 degrees, taken from 60. If the overshoot had been stored, the look
        // would still be at its limit.
        Assert.Equal(30f, look.RotationY, 3);

        Move(game, new Vector2(0f, 400f));
        Assert.Equal(-60f, look.RotationY);
        Assert.Equal(60f, Signed(look.Transform.LocalEulerAngles.X), 2);

        // Five quarter turns: round once and a quarter more, the pitch held meanwhile.
        Move(game, new Vector2(60f, 0f), frames: 5);
        // Each step of 60 pixels is 90 degrees; five make 450, which reads as 90.
        Assert.Equal(90f, look.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(-60f, look.RotationY);
    }

    [Fact]
    public void The_yaw_only_mode_keeps_a_pitch_the_object_had()
    {
        var (game, look) = Look(RotationAxes.MouseX, new Vector3(20f, 0f, 0f));

        Move(game, new Vector2(0f, -50f));
        Assert.Equal(20f, look.Transform.LocalEulerAngles.X, 2);

        // Thirty degrees about its own, tilted, up axis.
        Move(game, new Vector2(20f, 0f));
        var forward = look.Transform.Forward;
        var rad = MathF.PI / 180f;
        // Turning about the tilted axis gives a height of -sin 20 times cos 30, about -0.296. A
        // turn about the world's up axis would have kept it at -sin 20, about -0.342.
        Assert.Equal(-MathF.Sin(20f * rad) * MathF.Cos(30f * rad), forward.Y, 3);
        Assert.Equal(MathF.Sin(30f * rad), forward.X, 3);
    }

    /// <summary>
    /// Holds nothing but the flag, so the test can see whether the look set it.
    /// </summary>
    private sealed class SpinningBody : Component, IRotatingBody
    {
        public bool FreezeRotation { get; set; }
    }

    [Fact]
    public void A_body_on_the_same_object_stops_turning_it_when_the_look_starts()
    {
        var game = TestGame.Start("MainMenu");
        var go = game.Game.CreateObject("Looker");
        var body = go.AddComponent<SpinningBody>();
        // A body on another object shows that the look freezes its own object's body and not every
        // one in the scene.
        var other = game.Game.CreateObject("Other").AddComponent<SpinningBody>();
        go.AddComponent<MouseLook>();

        game.Frames(1);

        Assert.True(body.FreezeRotation);
        Assert.False(other.FreezeRotation);
    }

    [Fact]
    public void The_free_view_turns_the_camera_behind_the_train_with_the_pointer_locked_until_toggled_back()
    {
        var game = DrivingScene.Start(1, 1);
        var free = game.Get<FreeLook>("Cameras");
        var behind = game.Get<ChaseCamera>("CameraBehind");
        var train = game.Cart().Transform;
        game.Input.SetPointer(new Vector2(640f, 360f), left: false);
        game.Frames(2);
        Assert.False(game.IsShown("FreeLookHint"));

        game.Press(Key.V);
        Assert.True(free.IsOn);
        Assert.True(game.Game.Services.Screen.PointerLocked);
        Assert.True(game.IsShown("FreeLookHint"));

        // Sixty pixels right is a quarter turn: the camera swings from behind the train round to its side.
        Move(game, new Vector2(60f, 0f));
        game.Step(2f);
        // Measured in the train's own space, so the track's direction does not matter: X is the
        // distance to the side, and a negative Z lies behind the train.
        var side = train.InverseTransformPoint(behind.Transform.Position);
        Assert.True(MathF.Abs(side.X) > 20f && MathF.Abs(side.Z) < 6f, $"{side}");

        game.Press(Key.V);
        Assert.False(free.IsOn);
        Assert.False(game.Game.Services.Screen.PointerLocked);
        Assert.False(game.IsShown("FreeLookHint"));
        // The same movement as before, now with the view off: the camera must return behind the
        // train and ignore it.
        Move(game, new Vector2(60f, 0f));
        game.Step(2f);
        var back = train.InverseTransformPoint(behind.Transform.Position);
        Assert.True(MathF.Abs(back.X) < 1f && back.Z < -20f, $"{back}");
    }

    [Fact]
    public void The_free_view_starts_on_the_view_behind_and_ends_with_the_pause_or_a_change_of_view()
    {
        var game = DrivingScene.Start(1, 1);
        var free = game.Get<FreeLook>("Cameras");
        // Leaves the view behind first; otherwise the check that V brings it back would pass
        // without any change of camera.
        game.Click("CameraButton");
        Assert.False(game.IsShown("CameraBehind"));

        game.Press(Key.V);
        Assert.True(free.IsOn);
        Assert.True(game.IsShown("CameraBehind"));

        game.Press(Key.Escape);
        Assert.True(game.IsShown("PausePanel"));
        Assert.False(free.IsOn);
        Assert.False(game.Game.Services.Screen.PointerLocked);

        game.Click("Resume");
        // V toggles, so its turning the view on here also shows that resuming had not restored it.
        game.Press(Key.V);
        Assert.True(free.IsOn);
        game.Press(Key.C);
        Assert.False(free.IsOn);
        Assert.True(game.IsShown("CameraSide"));
        Assert.False(game.Game.Services.Screen.PointerLocked);
    }

    [Fact]
    public void A_key_the_player_bound_to_a_driving_action_is_left_to_that_action()
    {
        var game = DrivingScene.Start(1, 1);
        // V and Minus otherwise toggle the free view and zoom out. Once bound to driving actions
        // they must do just those: V changes the camera, and Minus held for half a second leaves
        // the zoom at 1.
        game.Input.Bindings.Rebind(DrivingActions.Camera, 0, "Key:V");
        game.Input.Bindings.Rebind(DrivingActions.ThrottleDown, 0, "Key:Minus");

        game.Press(Key.V);
        game.Input.SetKey(Key.Minus, true);
        game.Step(0.5f);

        Assert.False(game.Get<FreeLook>("Cameras").IsOn);
        Assert.True(game.IsShown("CameraSide"));
        Assert.Equal(1f, game.Get<CameraZoom>("Cameras").Zoom);
    }

    /// <summary>
    /// A notch is a tenth, and forward brings the camera nearer: 3 notches go from 1 to 0.7. Twenty
    /// either way would pass the bounds and stop at 0.6 or 1.6.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.7f)]
    [InlineData(-2f, 1.2f)]
    [InlineData(20f, 0.6f)]
    [InlineData(-20f, 1.6f)]
    public void The_wheel_zooms_the_chase_views_within_bounds(float notches, float zoom)
    {
        var game = DrivingScene.Start(1, 1);
        var behind = game.Get<ChaseCamera>("CameraBehind");
        var train = game.Cart().Transform;
        // Lets the camera settle before its distance is taken as the measure for the zoomed one.
        game.Step(2f);
        var before = Vector3.Distance(behind.Transform.Position, train.Position);

        // One notch a frame, as a wheel reports them.
        for (var i = 0; i < MathF.Abs(notches); i++)
        {
            game.Input.SetWheel(MathF.Sign(notches));
            game.Frames(1);
        }

        game.Step(3f);
        Assert.Equal(zoom, behind.Zoom, 3);
        Assert.Equal(zoom, game.Get<ChaseCamera>("CameraSide").Zoom, 3);
        Assert.Equal(zoom, Vector3.Distance(behind.Transform.Position, train.Position) / before, 1);
    }

    [Fact]
    public void Held_keys_zoom_and_a_stopped_clock_holds_the_zoom()
    {
        var game = DrivingScene.Start(1, 1);
        var zoom = game.Get<CameraZoom>("Cameras");

        game.Input.SetKey(Key.Minus, true);
        // Half a second takes the zoom from 1 to about 1.4, so the keys move it by 0.8 a second; a
        // quarter second of Equals then takes 0.2 off again.
        game.Step(0.5f);
        game.Input.SetKey(Key.Minus, false);
        game.Frames(1);
        Assert.Equal(1.4f, zoom.Zoom, 1);

        game.Input.SetKey(Key.Equals, true);
        game.Step(0.25f);
        game.Input.SetKey(Key.Equals, false);
        game.Frames(1);
        Assert.Equal(1.2f, zoom.Zoom, 1);

        game.Press(Key.Escape);
        // Five notches would bring 1.2 down to 0.7 if the wheel still worked during the pause.
        game.Input.SetWheel(5f);
        game.Frames(1);
        Assert.Equal(1.2f, zoom.Zoom, 1);
    }
}
