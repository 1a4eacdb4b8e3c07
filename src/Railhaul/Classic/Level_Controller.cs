using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Classic;

/// <summary>Switches on the root of the classic level being played; a level outside the list switches nothing on.</summary>
public sealed class Level_Controller : Component
{
    /// <summary>The 0-based index of the level switched on; −1 until the selection has run.</summary>
    public int Level_num { get; set; } = -1;

    public List<GameObject> Levels { get; set; } = new();

    protected override void Awake()
    {
        Level_num = Game.Registry.Require<AppSession>().ClassicLevel - 1;
        if (Level_num >= 0 && Level_num < Levels.Count)
        {
            Levels[Level_num].SetActive(true);
        }
    }
}
