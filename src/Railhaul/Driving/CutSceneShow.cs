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
    public float seconds = 5f;

    /// <summary>The camera that films it; it wins over the driving cameras while on.</summary>
    public GameObject? view;

    /// <summary>What the camera circles: the locomotive.</summary>
    public Transform? target;

    /// <summary>The scene's level switcher, whose <see cref="GameLevels.ResumeTimeScale"/> ends the freeze.</summary>
    public GameLevels? levels;

    /// <summary>Other screen parts kept out of the picture while it runs; those that were showing come back after.</summary>
    public List<GameObject> covers = new();

    public float radius = 26f;

    public float height = 11f;

    private readonly List<GameObject> _covered = new();
    private float _elapsed;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        view?.SetActive(true);
        _covered.Clear();
        foreach (var part in covers)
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
        if (_elapsed >= seconds)
        {
            view?.SetActive(false);
            foreach (var part in _covered)
            {
                part.SetActive(true);
            }

            _covered.Clear();
            GameObject.SetActive(false);
            levels?.ResumeTimeScale();
        }
    }

    // Half a turn round the train over the cut scene, from ahead on its right to behind on its left.
    private void Aim()
    {
        if (view is null || target is null)
        {
            return;
        }

        var angle = MathF.PI * 0.25f + (MathF.PI * Math.Clamp(_elapsed / MathF.Max(seconds, 0.01f), 0f, 1f));
        var centre = target.Position;
        var eye = centre + Vector3.Transform(new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius), target.Rotation);
        view.Transform.Position = eye;
        view.Transform.LookAt(centre + new Vector3(0f, 2f, 0f));
    }
}
