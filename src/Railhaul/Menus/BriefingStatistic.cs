using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>One statistic row of the briefing: the train's own value as text and bar, and the requirement's mark on the bar.</summary>
public sealed class BriefingStatistic
{
    /// <summary>The statistic's key text, which the item key follows in the store.</summary>
    public string Key { get; set; } = string.Empty;
    public Text? Own { get; set; }
    public Image? Bar { get; set; }
    public RectTransform? RequirementMark { get; set; }
}
