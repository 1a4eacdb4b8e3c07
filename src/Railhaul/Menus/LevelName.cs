using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>The two name texts of the briefing.</summary>
public sealed class LevelName
{
    public Text? Map { get; set; }
    public Text? Level { get; set; }
}
