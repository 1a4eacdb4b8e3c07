/*
 * Resizes by writing SizeDelta as a multiple of a remembered base size.
 */
using System.Numerics;

namespace Railhaul.Platform.UI;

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

        // The base is kept once captured, so updates do not compound: 100 going from 1 to 2 is 150
        // at factor 0.5.
        if (_baseSize == Vector2.Zero)
        {
            _baseSize = rt.SizeDelta;
        }

        rt.SizeDelta = _baseSize * (From + ((To - From) * factor));
    }
}
