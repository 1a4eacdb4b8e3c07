/*
 * Turns a tween factor into the alpha of a Text: OnUpdate blends the two end points and writes the
 * result through value, which looks the component up on first use.
 */
using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>Fades the alpha of the text on the same object.</summary>
public sealed class TweenAlphaText : Tweener
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;
    public bool MCached { get; set; }
    public Text? MText { get; set; }

    public float value
    {
        get
        {
            if (!MCached)
            {
                Cache();
            }

            return MText is not null ? MText.Color.A : 1f;
        }

        set
        {
            if (!MCached)
            {
                Cache();
            }

            if (MText is not null)
            {
                MText.Color = MText.Color.WithAlpha(value);
            }
        }
    }

    public float alpha
    {
        get => value;
        set => this.value = value;
    }

    public void Cache()
    {
        // Set even when no Text is found, so value does not repeat a failed lookup; it then reads
        // as 1 and ignores writes.
        MCached = true;
        MText = GetComponent<Text>();
    }

    /// <summary>
    /// The clamp cuts overshoot: from 1 to 0, a factor of 0.25 gives 0.75 and 1.2 gives 0.
    /// </summary>
    public override void OnUpdate(float factor, bool isFinished) => value = From + ((To - From) * Math.Clamp(factor, 0f, 1f));

    public override void SetStartToCurrentValue() => From = value;

    public override void SetEndToCurrentValue() => To = value;
}
