using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.UI;
using Railhaul.State;

namespace Railhaul.Play;

/// <summary>
/// Tells a hit the moment it lands: a red glow round the screen's edge that fades, the health taken beside the bar,
/// a short shake of the screen's gauges and a knock. It runs on unscaled time, so it plays out over a fail panel too.
/// </summary>
public sealed class HitWarning : Component
{
    public const float FlashSeconds = 0.7f;
    public const float ShakeSeconds = 0.35f;
    public const float ShakePixels = 12f;
    public const float AmountSeconds = 1.4f;

    /// <summary>The sound manager's clip played at a hit.</summary>
    public const int HitClip = 3;

    /// <summary>The red frame at the screen's edge; its outline carries the colour.</summary>
    public Panel? EdgeFlash { get; set; }

    /// <summary>The health taken, "-25".</summary>
    public Text? Amount { get; set; }

    /// <summary>What shakes: the gauges' layer.</summary>
    public RectTransform? Shaken { get; set; }

    /// <summary>Seconds since the last hit; beyond every effect's length when none is playing.</summary>
    public float SinceHit { get; private set; } = float.MaxValue;

    private Vector2 _rest;
    private Health? _health;

    protected override void Start()
    {
        _health = Game.Registry.Get<Health>();
        if (_health is not null)
        {
            _health.Hit += OnHit;
        }

        _rest = Shaken?.AnchoredPosition ?? Vector2.Zero;
        EdgeFlash?.GameObject.SetActive(false);
        Amount?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_health is not null)
        {
            _health.Hit -= OnHit;
        }
    }

    protected override void Update()
    {
        if (SinceHit > AmountSeconds)
        {
            return;
        }

        SinceHit += Game.Clock.UnscaledDeltaTime;
        var t = SinceHit;
        if (EdgeFlash is not null)
        {
            EdgeFlash.GameObject.SetActive(t < FlashSeconds);
            EdgeFlash.OutlineColor = EdgeFlash.OutlineColor.WithAlpha(0.85f * MathF.Max(0f, 1f - (t / FlashSeconds)));
        }

        if (Amount is not null)
        {
            Amount.GameObject.SetActive(t < AmountSeconds);
            Amount.Color = Amount.Color.WithAlpha(MathF.Min(1f, 3f * MathF.Max(0f, 1f - (t / AmountSeconds))));
        }

        if (Shaken is not null)
        {
            // A fast wobble that dies away; back at rest once the shake is over.
            var left = MathF.Max(0f, 1f - (t / ShakeSeconds));
            Shaken.AnchoredPosition = _rest + (new Vector2(MathF.Sin(t * 95f), MathF.Cos(t * 71f)) * ShakePixels * left);
        }
    }

    private void OnHit(float amount, HitCause cause)
    {
        SinceHit = 0f;
        if (Amount is not null)
        {
            Amount.Value = "-" + Format.Integer((int)MathF.Round(amount));
            Amount.Color = Amount.Color.WithAlpha(1f);
            Amount.GameObject.SetActive(true);
        }

        if (EdgeFlash is not null)
        {
            EdgeFlash.OutlineColor = EdgeFlash.OutlineColor.WithAlpha(0.85f);
            EdgeFlash.GameObject.SetActive(true);
        }

        Game.Registry.Get<SoundManager>()?.PlayClip(HitClip);
    }
}
