using Railhaul.Platform.UI;

namespace Railhaul.Menus;

/// <summary>Fades the alpha of the text on the same object.</summary>
public sealed class TweenAlphaText : Tweener
{
    public float from = 1f;
    public float to = 1f;
    public bool mCached;
    public Text? mText;

    public float value
    {
        get
        {
            if (!mCached)
            {
                Cache();
            }

            return mText is not null ? mText.Color.A : 1f;
        }

        set
        {
            if (!mCached)
            {
                Cache();
            }

            if (mText is not null)
            {
                mText.Color = mText.Color.WithAlpha(value);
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
        mCached = true;
        mText = GetComponent<Text>();
    }

    public override void OnUpdate(float factor, bool isFinished) => value = from + ((to - from) * Math.Clamp(factor, 0f, 1f));

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
