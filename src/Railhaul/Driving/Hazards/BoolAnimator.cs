using System.Numerics;
using Railhaul.Platform.Engine;

namespace Railhaul.Driving;

/// <summary>
/// A small animator: named bool parameters, each moving bound objects from where they stand to an end pose over a
/// few seconds of game time while it is true, and back while it is false.
/// </summary>
public sealed class BoolAnimator : Component
{
    /// <summary>One object moved by a parameter.</summary>
    public sealed class Motion
    {
        public string Parameter { get; set; } = string.Empty;
        public Transform? Target { get; set; }
        public Vector3 Offset { get; set; }
        public float Seconds { get; set; } = 4f;

        internal Vector3 Start;
        internal float Progress;
        internal bool Started;
    }

    private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);

    public List<Motion> Motions { get; set; } = new();

    public void SetBool(string name, bool value) => _values[name] = value;

    public bool GetBool(string name) => _values.TryGetValue(name, out var value) && value;

    // Each bound parameter starts false with its room made now, so the train setting it mid-drive makes nothing.
    protected override void Start()
    {
        foreach (var motion in Motions)
        {
            _values.TryAdd(motion.Parameter, false);
        }
    }

    protected override void Update()
    {
        var dt = Game.Clock.DeltaTime;
        foreach (var motion in Motions)
        {
            if (motion.Target is null)
            {
                continue;
            }

            if (!motion.Started)
            {
                motion.Start = motion.Target.Position;
                motion.Started = true;
            }

            var step = motion.Seconds > 0f ? dt / motion.Seconds : 1f;
            motion.Progress = Math.Clamp(motion.Progress + (GetBool(motion.Parameter) ? step : -step), 0f, 1f);
            var eased = motion.Progress * motion.Progress * (3f - (2f * motion.Progress));
            motion.Target.Position = motion.Start + (motion.Offset * eased);
        }
    }
}
