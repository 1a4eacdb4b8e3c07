using Railhaul.Platform.Engine;
using Railhaul.Platform.Track;

namespace Railhaul.Driving;

/// <summary>Beside each line out of a junction a lamp: green on the line the points are set to, red on the other.</summary>
public sealed class LineLamps : Component
{
    public TrackJunction? Junction { get; set; }

    /// <summary>The green and red lamps of the left line (index 0) and the right line (index 1).</summary>
    public GameObject?[] Open { get; } = new GameObject?[2];

    public GameObject?[] Closed { get; } = new GameObject?[2];

    protected override void LateUpdate()
    {
        if (Junction is null)
        {
            return;
        }

        for (var line = 0; line < 2; line++)
        {
            var set = Junction.Position == line && !Junction.IsMoving;
            Open[line]?.SetActive(set);
            Closed[line]?.SetActive(!set);
        }
    }
}
