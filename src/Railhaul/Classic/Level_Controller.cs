using Railhaul.Platform.Engine;
using Railhaul.State;

namespace Railhaul.Classic;

/// <summary>Switches on the root of the classic level being played; a level outside the list switches nothing on.</summary>
public sealed class Level_Controller : Component
{
    /// <summary>The 0-based index of the level switched on; −1 until the selection has run.</summary>
    public int level_num = -1;

    public List<GameObject> Levels = new();

    protected override void Awake()
    {
        level_num = Game.Registry.Require<AppSession>().ClassicLevel - 1;
        if (level_num >= 0 && level_num < Levels.Count)
        {
            Levels[level_num].SetActive(true);
        }
    }
}
