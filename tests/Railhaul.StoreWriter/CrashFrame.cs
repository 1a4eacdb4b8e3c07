using Railhaul.Platform.Storage;

namespace Railhaul.StoreWriter;

/// <summary>
/// What one frame of the crash writer stores, and the check that a store holds exactly one
/// frame's writes and nothing mixed from two.
/// </summary>
public static class CrashFrame
{
    private const int Counters = 10;

    public static void Write(SaveStore store, int frame)
    {
        for (int i = 0; i < Counters; i++)
        {
            store.SetInt(CounterKey(i), frame);
        }

        store.SetInt("frame", frame);
        store.SetString("label", Label(frame));
        store.SetFloat("progress", Progress(frame));

        // Keys that come and go, so a torn write could also show up as a stale or missing key.
        if (frame % 2 == 1)
        {
            store.SetString("odd\tframe", Label(frame));
        }
        else
        {
            store.DeleteKey("odd\tframe");
        }
    }

    /// <summary>
    /// Reads which frame the store holds: -1 when it is empty, else the frame every key agrees on.
    /// False with a reason when keys disagree or are missing.
    /// </summary>
    public static bool TryRead(SaveStore store, out int frame, out string problem)
    {
        problem = "";
        frame = -1;
        if (store.Count == 0)
        {
            return true;
        }

        if (store.TypeOf("frame") != SaveValueType.Int)
        {
            problem = "no int key \"frame\"";
            return false;
        }

        frame = store.GetInt("frame");
        var wrong = new List<string>();
        for (int i = 0; i < Counters; i++)
        {
            if (store.TypeOf(CounterKey(i)) != SaveValueType.Int || store.GetInt(CounterKey(i)) != frame)
            {
                wrong.Add($"{CounterKey(i)}={store.GetInt(CounterKey(i), -1)}");
            }
        }

        if (store.GetString("label", "(missing)") != Label(frame))
        {
            wrong.Add("label=" + store.GetString("label", "(missing)"));
        }

        if (store.TypeOf("progress") != SaveValueType.Float || store.GetFloat("progress") != Progress(frame))
        {
            wrong.Add($"progress={store.GetFloat("progress", float.NaN)}");
        }

        bool oddExpected = frame % 2 == 1;
        if (store.HasKey("odd\tframe") != oddExpected || (oddExpected && store.GetString("odd\tframe") != Label(frame)))
        {
            wrong.Add("odd key " + (store.HasKey("odd\tframe") ? "present" : "absent"));
        }

        int expectedCount = Counters + 3 + (oddExpected ? 1 : 0);
        if (store.Count != expectedCount)
        {
            wrong.Add($"{store.Count} keys instead of {expectedCount}");
        }

        if (wrong.Count > 0)
        {
            problem = $"frame {frame} mixed with other writes: " + string.Join(", ", wrong);
            return false;
        }

        return true;
    }

    private static string CounterKey(int i) => "k" + i;

    private static string Label(int frame) => $"frame {frame}\nsaved \\ ü";

    private static float Progress(int frame) => frame * 0.25f;
}
