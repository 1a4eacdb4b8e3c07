using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>
/// The cut scene itself: while shown, its camera swings round the train on the unscaled clock (the game's clock is
/// stopped); at the end it hides, switches its camera off and sets the clock going through <see cref="GameLevels"/>.
/// </summary>
public sealed class CutSceneShow : Component
{
    /// <summary>Seconds of real time the cut scene runs.</summary>
    public float Seconds { get; set; } = 5f;

    /// <summary>The camera that films it; it wins over the driving cameras while on.</summary>
    public GameObject? View { get; set; }

    /// <summary>What the camera circles: the locomotive.</summary>
    public Transform? Target { get; set; }

    /// <summary>The scene's level switcher, whose <see cref="GameLevels.ResumeTimeScale"/> ends the freeze.</summary>
    public GameLevels? Levels { get; set; }

    /// <summary>Other screen parts kept out of the picture while it runs; those that were showing come back after.</summary>
    public List<GameObject> Covers { get; set; } = new();

    public float Radius { get; set; } = 26f;

    public float Height { get; set; } = 11f;

    private readonly List<GameObject> _covered = new();
    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        View?.SetActive(true);
        _covered.Clear();
        foreach (var part in Covers)
        {
            if (part.ActiveSelf)
            {
                _covered.Add(part);
                part.SetActive(false);
            }
        }

        Aim();
    }

    protected override void Update()
    {
        _elapsed += Game.Clock.UnscaledDeltaTime;
        Aim();
        if (_elapsed >= Seconds)
        {
            View?.SetActive(false);
            foreach (var part in _covered)
            {
                part.SetActive(true);
            }

            _covered.Clear();
            GameObject.SetActive(false);
            Levels?.ResumeTimeScale();
        }
    }

    // Half a turn round the train over the cut scene, from ahead on its right to behind on its left.
    private void Aim()
    {
        if (View is null || Target is null)
        {
            return;
        }

        var angle = MathF.PI * 0.25f + (MathF.PI * Math.Clamp(_elapsed / MathF.Max(Seconds, 0.01f), 0f, 1f));
        var centre = Target.Position;
        var eye = centre + Vector3.Transform(new Vector3(MathF.Sin(angle) * Radius, Height, MathF.Cos(angle) * Radius), Target.Rotation);
        View.Transform.Position = eye;
        View.Transform.LookAt(centre + new Vector3(0f, 2f, 0f));
    }
}
