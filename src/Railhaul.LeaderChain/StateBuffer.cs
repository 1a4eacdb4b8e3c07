using Railhaul.Platform.Services;

namespace Railhaul.LeaderChain;

/// <summary>The buffer both streamed kinds keep: newest in slot 0, twenty slots, read back between two slots.</summary>
public static class StateBuffer
{
    /// <summary>Puts a state in slot 0, moving the others back one (the oldest drops out); returns the new count.</summary>
    public static int Push<T>(T[] buffer, int count, T state, IDebugLog log)
        where T : struct, ITimedState
    {
        Array.Copy(buffer, 0, buffer, 1, buffer.Length - 1);
        buffer[0] = state;
        count = Math.Min(count + 1, buffer.Length);
        for (var k = 0; k < count - 1; k++)
        {
            if (buffer[k].Time < buffer[k + 1].Time)
            {
                log.Log("State inconsistent");
            }
        }

        return count;
    }

    /// <summary>
    /// For a time <paramref name="t"/> older than slot 0: the first slot not newer than t (or the oldest), its newer
    /// neighbour, and how far between them t lies (0 when they are under 0.1 ms apart).
    /// </summary>
    public static (int Older, int Newer, float Fraction) Bracket<T>(T[] buffer, int count, double t)
        where T : struct, ITimedState
    {
        var i = 0;
        while (i < count - 1 && buffer[i].Time > t)
        {
            i++;
        }

        var newer = Math.Max(i - 1, 0);
        var span = buffer[newer].Time - buffer[i].Time;
        return (i, newer, span > 0.0001 ? (float)((t - buffer[i].Time) / span) : 0f);
    }
}
