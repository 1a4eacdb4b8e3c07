using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Menus;

/// <summary>
/// The environment list's commands, bound to its arrows: page to the next or previous environment and show it.
/// Paging by drag, keys or shoulders shows the environment of the new page the same way.
/// </summary>
public sealed class HorizontalScrollSnap : Component
{
    /// <summary>The paging list whose page k is environment k + 1.</summary>
    public ScrollSnap? Snap { get; set; }

    /// <summary>One dot per page; the current page's dot is lit.</summary>
    public List<Image> Pagination { get; set; } = new();

    public Color PageOn { get; set; } = Color.White;
    public Color PageOff { get; set; } = new(1f, 1f, 1f, 0.35f);

    /// <summary>The arrows' icons, dimmed where there is no page to go to.</summary>
    public Image? PrevArrow { get; set; }
    public Image? NextArrow { get; set; }

    protected override void Start()
    {
        if (Snap is not null)
        {
            Snap.OnPageChanged.AddListener(Show);
            Light(Snap.CurrentPage);
        }
    }

    protected override void OnDestroy() => Snap?.OnPageChanged.RemoveListener(Show);

    /// <summary>Glides to the next environment and shows it; on the last page the environment on show is refreshed.</summary>
    public void NextScreenCommand()
    {
        if (Snap is not null && !Snap.Next())
        {
            Show(Snap.CurrentPage);
        }
    }

    /// <summary>Glides to the previous environment and shows it; on the first page the Desert is refreshed.</summary>
    public void PrevScreenCommand()
    {
        if (Snap is not null && !Snap.Previous())
        {
            Show(Snap.CurrentPage);
        }
    }

    private void Show(int page)
    {
        Light(page);
        Game.Registry.Require<Progress>().Environment = page + 1;
        Game.Registry.Get<LevelSelectionManager>()?.SelectEnvironment();
    }

    private void Light(int page)
    {
        for (var i = 0; i < Pagination.Count; i++)
        {
            Pagination[i].Color = i == page ? PageOn : PageOff;
        }

        var last = Snap is null ? 0 : Snap.PageCount - 1;
        Dim(PrevArrow, page <= 0);
        Dim(NextArrow, page >= last);
    }

    private static void Dim(Image? arrow, bool atEnd)
    {
        if (arrow is not null)
        {
            arrow.Color = arrow.Color.WithAlpha(atEnd ? 0.3f : 1f);
        }
    }
}
