using Railhaul.Driving;
using Railhaul.Platform.Engine;

namespace Railhaul.Classic;

/// <summary>On the completion panel: shown by a goal, it has the driving screen run its completion tally unless that already ran.</summary>
public sealed class TallyOnShow : Component
{
    public PlayUI? Playui { get; set; }

    protected override void OnEnable()
    {
        if (Playui is { Exists: true, Tallied: false })
        {
            Playui.OnGameComplete();
        }
    }
}
