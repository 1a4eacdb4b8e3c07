/*
 * Turns the eased factor from Tweener into an anchored position, and does nothing on an object
 * without a RectTransform.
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
            // Lerp does not clamp, so the Back ease, whose factor passes 1, carries the rectangle
            // beyond To before it settles.
            rt.AnchoredPosition = Vector2.Lerp(From, To, factor);
        }
    }

    public override void SetStartToCurrentValue() => From = GetComponent<RectTransform>()?.AnchoredPosition ?? From;

    public override void SetEndToCurrentValue() => To = GetComponent<RectTransform>()?.AnchoredPosition ?? To;
}
