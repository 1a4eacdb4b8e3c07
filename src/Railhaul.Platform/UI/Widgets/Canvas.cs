using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

/// <summary>Root of a UI tree; it maps the reference resolution onto the screen and paints in sort order.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>Higher orders paint on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    protected internal override void Awake() => Game.Ui.AddCanvas(this);
}
