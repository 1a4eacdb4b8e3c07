using System.Collections;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.Ads;

/// <summary>Delayed answers for the stand-ins: delivered from the frame loop, counted in real time so a frozen game still hears them.</summary>
internal static class StandInTime
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (0: next frame); it dies with its owner.</summary>
    public static void After(Component owner, float seconds, Action action) => owner.StartRoutine(Wait(seconds, action));

    private static IEnumerator Wait(float seconds, Action action)
    {
        if (seconds > 0f)
        {
            yield return new WaitForSecondsRealtime(seconds);
        }
        else
        {
            yield return null;
        }

        action();
    }
}
