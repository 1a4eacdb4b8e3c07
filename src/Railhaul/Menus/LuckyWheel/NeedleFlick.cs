using Railhaul.Platform.Engine;
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>Kicks the needle aside when a slice edge passes it, and lets it fall back to rest.</summary>
public sealed class NeedleFlick : Component
{
    /// <summary>Degrees the needle swings on a flick; it comes back at <see cref="ReturnSpeed"/>.</summary>
    public const float Swing = 16f;

    public const float ReturnSpeed = 160f;

    public Image? Needle { get; set; }

    /// <summary>The needle's turn at rest.</summary>
    public float Rest { get; set; } = 180f;

    private float _kick;

    public void Flick() => _kick = Swing;

    protected override void LateUpdate()
    {
        _kick = MathUtil.MoveTowards(_kick, 0f, ReturnSpeed * Game.Clock.UnscaledDeltaTime);
        if (Needle is not null)
        {
            Needle.Rotation = Rest + _kick;
        }
    }
}
