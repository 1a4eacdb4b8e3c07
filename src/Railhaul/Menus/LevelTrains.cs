using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>The picture of one train; its name is the train's item key.</summary>
public sealed class LevelTrains
{
    public Sprite? TrainsSprites { get; set; }
}
