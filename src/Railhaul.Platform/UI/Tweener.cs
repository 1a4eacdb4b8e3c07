using Railhaul.Platform.Engine;

namespace Railhaul.Platform.UI;

/// <summary>
/// Base of the tweens: drives a factor from 0 to 1 over <see cref="Duration"/> along an ease curve and hands it
/// to <see cref="OnUpdate"/>. Unscaled tweens keep running on frozen panels.
/// </summary>
public abstract class Tweener : Component
{
    private float _elapsed;
    private bool _forward = true;
    private bool _finished;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public TweenStyle Style { get; set; } = TweenStyle.Once;

    public TweenEase Ease { get; set; } = TweenEase.Linear;

    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>The eased factor last handed to <see cref="OnUpdate"/>.</summary>
    public float Factor { get; private set; }

    public UiEvent OnFinished { get; } = new();

    public bool IsPlaying => Enabled && !_finished;

    /// <summary>Starts again from the beginning (or the end when playing backwards).</summary>
    public void PlayForward()
    {
        _forward = true;
        ResetToBeginning();
        Enabled = true;
    }

    public void PlayReverse()
    {
        _forward = false;
        ResetToBeginning();
        Enabled = true;
    }

    public void ResetToBeginning()
    {
        _elapsed = -Delay;
        _finished = false;
        Sample(_forward ? 0f : 1f, false);
    }

    /// <summary>Moves the tween to a raw factor (before easing) and applies it.</summary>
    public void Sample(float rawFactor, bool isFinished)
    {
        Factor = Evaluate(Math.Clamp(rawFactor, 0f, 1f));
        OnUpdate(Factor, isFinished);
    }

    public abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue()
    {
    }

    public virtual void SetEndToCurrentValue()
    {
    }

    protected internal override void Start()
    {
        _elapsed = -Delay;

        // A delayed tween leaves the object alone until its turn, so tweens can be chained on one object.
        if (Delay <= 0f)
        {
            Sample(_forward ? 0f : 1f, false);
        }
    }

    protected internal override void Update()
    {
        if (_finished)
        {
            return;
        }

        _elapsed += IgnoreTimeScale ? Game.Clock.UnscaledDeltaTime : Game.Clock.DeltaTime;
        if (_elapsed < 0f)
        {
            return;
        }

        var duration = MathF.Max(Duration, 1e-4f);
        var t = _elapsed / duration;
        switch (Style)
        {
            case TweenStyle.Once when t >= 1f:
                _finished = true;
                Sample(_forward ? 1f : 0f, true);
                OnFinished.Invoke();
                return;
            case TweenStyle.Loop:
                t %= 1f;
                break;
            case TweenStyle.PingPong:
                t %= 2f;
                if (t > 1f)
                {
                    t = 2f - t;
                }

                break;
        }

        Sample(_forward ? t : 1f - t, false);
    }

    private float Evaluate(float t) => Ease switch
    {
        TweenEase.EaseIn => t * t,
        TweenEase.EaseOut => 1f - ((1f - t) * (1f - t)),
        TweenEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f),
        TweenEase.Back => 1f + (2.70158f * MathF.Pow(t - 1f, 3f)) + (1.70158f * MathF.Pow(t - 1f, 2f)),
        _ => t,
    };
}
