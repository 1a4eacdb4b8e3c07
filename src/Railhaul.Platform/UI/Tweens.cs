/*
 * Applies the eased factor computed by Tweener to a UI object's position, size or colour alpha.
 * Tweener calls OnUpdate whenever it samples, and each override blends From towards To and writes
 * the result to its target. The size and fade tweens look up their base size or graphics on an
 * early update and reuse them afterwards.
 */
using System.Numerics;

namespace Railhaul.Platform.UI;

/// <summary>Moves a UI rectangle's anchored position.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    public override void OnUpdate(float factor, bool isFinished)
    {
        if (GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = Vector2.Lerp(From, To, factor);
        }
    }

    /// <summary>
    /// Without a RectTransform the existing From is kept.
    /// </summary>
    public override void SetStartToCurrentValue() => From = GetComponent<RectTransform>()?.AnchoredPosition ?? From;

    public override void SetEndToCurrentValue() => To = GetComponent<RectTransform>()?.AnchoredPosition ?? To;
}

/// <summary>Grows or shrinks a UI rectangle around its pivot.</summary>
public sealed class TweenScale : Tweener
{
    private Vector2 _baseSize;

    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public override void OnUpdate(float factor, bool isFinished)
    {
        if (GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        // Later updates must scale the size found first, not the one already scaled by this tween.
        if (_baseSize == Vector2.Zero)
        {
            _baseSize = rt.SizeDelta;
        }

        rt.SizeDelta = _baseSize * (From + ((To - From) * factor));
    }
}

/// <summary>Fades every graphic on the object and below it.</summary>
public sealed class TweenAlpha : Tweener
{
    private readonly List<Graphic> _graphics = new();

    public float From { get; set; } = 1f;

    public float To { get; set; }

    public override void OnUpdate(float factor, bool isFinished)
    {
        // Once graphics are found the list is not refreshed, so ones added below the object later
        // are not faded.
        if (_graphics.Count == 0)
        {
            GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
        }

        var a = From + ((To - From) * factor);
        foreach (var g in _graphics)
        {
            // The list outlives single updates, so a remembered graphic may be gone by now.
            if (g.Exists)
            {
                g.Color = g.Color.WithAlpha(a);
            }
        }
    }
}
