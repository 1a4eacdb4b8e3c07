/*
 * Checks what the player's input does to a hosted game: the orbit camera, the leader's turning and
 * the controls overlay. Tests feed pointer and key states to a peer and step frames, since input
 * takes effect only when a frame reads it. The camera and turning cases start the match first,
 * because they need the host's own leader to exist.
 */
using System.Numerics;
using Railhaul.LeaderChain.Tests.Testing;
using Railhaul.Platform.Input;

namespace Railhaul.LeaderChain.Tests;

public sealed class ControlsTests
{
    [Fact]
    public void TheOrbitCameraTurnsOnlyWhileDraggedNeverWhileTheLobbyIsUsed()
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.StartGame();
        Assert.True(s.Pump(() => host.OwnLeader is not null));
        var camera = host.Camera;
        Assert.Equal(ZemblaCamera.Orbit, camera.CameraType);
        var before = camera.CurrentRot;

        // Sweeping over the screen and clicking the lobby's buttons leave the view alone.
        for (var x = 100f; x < 1100f; x += 50f)
        {
            host.PointerAt(new Vector2(x, 200f + (x / 4f)));
        }

        host.ClickGui("Options");
        host.ClickGui("Options");
        Assert.Equal(before, camera.CurrentRot);

        // A drag with the right button swings it.
        for (var x = 300f; x < 700f; x += 40f)
        {
            host.Input.SetPointer(new Vector2(x, 400f), left: false, right: true);
            host.Frame();
        }

        // Releasing the button and running a frame ends the drag before the angle is read.
        host.Input.SetPointer(new Vector2(700f, 400f), left: false);
        host.Frame();
        Assert.True(MathF.Abs(camera.CurrentRot.X - before.X) > 5f, $"the drag turned the orbit by {camera.CurrentRot.X - before.X} degrees");
    }

    [Fact]
    public void TurningEasesInAndStaysWellUnderTwoHundredDegreesASecond()
    {
        using var s = new Session();
        var host = s.Host();
        host.Lobby.StartGame();
        Assert.True(s.Pump(() => host.OwnLeader is not null));
        var (firstFrame, second) = TurnProbe.HoldRight(host, host.OwnLeader!.Transform);

        // At a steady 200 degrees a second one frame would turn about 3.3 degrees, so a limit of
        // 0.5 shows that the turn eases in.
        Assert.InRange(firstFrame, 0.01f, 0.5f);
        Assert.InRange(second, 60f, 150f);
    }

    [Fact]
    public void TheControlsAreListedWhileConnectedAndF1HidesThem()
    {
        using var s = new Session();
        var browser = s.Add();
        browser.Frame();
        // A peer that is only browsing has no session, so the overlay must stay away.
        Assert.False(browser.Shows(ControlsOverlay.Title));
        var host = s.Host();
        host.Frame();
        Assert.True(ControlsOverlay.Lines.All(l => host.Shows(l.Keys) && host.Shows(l.Does)));
        host.Press(Key.F1);
        Assert.False(host.Shows(ControlsOverlay.Title));
    }
}
