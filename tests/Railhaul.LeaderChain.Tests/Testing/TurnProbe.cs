using Railhaul.Platform.Engine;
using Railhaul.Platform.Input;
using Railhaul.Testing;

namespace Railhaul.LeaderChain.Tests.Testing;

/// <summary>How far a leader turns under a held turn key: after the first frame, and after a second more.</summary>
public static class TurnProbe
{
    public static (float FirstFrame, float AfterASecond) HoldRight(GameDriver game, Transform leader)
    {
        var start = Heading(leader);
        game.Input.SetKey(Key.D, true);
        game.Frames(1);
        var firstFrame = Turned(start, Heading(leader));
        game.Step(1f);
        game.Input.SetKey(Key.D, false);
        return (firstFrame, Turned(start, Heading(leader)));
    }

    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    private static float Turned(float from, float to) => MathF.Abs(((to - from + 540f) % 360f) - 180f);
}
