using System.Globalization;

namespace Railhaul.Driving;

/// <summary>The speed readout: twice the track speed, rounded half away from zero, with at least two digits.</summary>
public static class SpeedReadout
{
    private static readonly string[] Texts = Enumerable.Range(0, 1000).Select(n => n.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>7.3 shows "15", 3.1 shows "06", 52 shows "104"; the common texts are made once, so a step allocates nothing.</summary>
    public static string Text(float speed)
    {
        var shown = MathF.Round(speed * 2f, MidpointRounding.AwayFromZero);
        return shown >= 0f && shown < Texts.Length ? Texts[(int)shown] : shown.ToString("00", CultureInfo.InvariantCulture);
    }
}
