using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;
using Railhaul.Platform.Track;

namespace Railhaul.Scenery;

/// <summary>
/// A small pool of puffs given off at a point of a moving train: each rises, swells and fades over its life, left
/// behind in the world where it was given off. How many come a second follows the train's speed and braking.
/// </summary>
public sealed class Puffs : Component
{
    /// <summary>Above this speed (metres a second) the wheels throw up spray.</summary>
    public const float SprayFrom = 8f;

    /// <summary>Slowing faster than this (metres a second, each second) strikes sparks.</summary>
    public const float SparksFrom = 2.5f;

    private Puff[] _pool = [];
    private Random _random = new(1);
    private float _owed;
    private float _lastSpeed;

    public PuffKind Kind { get; set; }

    /// <summary>The train whose speed drives the puffs.</summary>
    public TrackCart? Cart { get; set; }

    /// <summary>Where the puffs start, in the emitter's own space.</summary>
    public Vector3 Source { get; set; }

    public Color Colour { get; set; } = Color.White;

    public int Count { get; set; } = 14;

    public float Life { get; set; } = 2f;

    public float StartSize { get; set; } = 0.4f;

    public float EndSize { get; set; } = 2f;

    /// <summary>Metres a second a puff climbs (negative falls).</summary>
    public float Rise { get; set; } = 1.5f;

    /// <summary>How many puffs are showing now.</summary>
    public int Showing { get; private set; }

    /// <summary>Puffs a second at the train's present speed and braking.</summary>
    public float Rate(float speed, float slowing) => Kind switch
    {
        PuffKind.Smoke => 2.5f + (MathF.Abs(speed) * 0.5f),
        PuffKind.Spray => MathF.Abs(speed) > SprayFrom ? (MathF.Abs(speed) - SprayFrom) * 1.2f : 0f,
        _ => slowing > SparksFrom && MathF.Abs(speed) > 2f ? 30f : 0f,
    };

    protected override void Start()
    {
        _random = new Random(Kind.GetHashCode() + 7);
        var mesh = MeshCache.Shared.GetOrAdd("puff", () => new MeshBuilder("puff").Sphere(Vector3.Zero, 0.5f, Color.White, 6, 4).Build());
        _pool = new Puff[Count];
        for (var i = 0; i < _pool.Length; i++)
        {
            var go = Game.CreateObject(Name + " puff " + i);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Material("Puff", Colour.WithAlpha(0f)) { Lit = Kind != PuffKind.Sparks };
            renderer.Visible = false;
            _pool[i] = new Puff { Renderer = renderer };
        }

        _lastSpeed = Cart?.Speed ?? 0f;
    }

    protected override void Update()
    {
        var dt = Game.Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var speed = Cart?.Speed ?? 0f;
        var slowing = (MathF.Abs(_lastSpeed) - MathF.Abs(speed)) / dt;
        _lastSpeed = speed;
        _owed += Rate(speed, slowing) * dt;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            Emit();
        }

        Showing = 0;
        foreach (var p in _pool)
        {
            if (p.Age >= Life)
            {
                p.Renderer.Visible = false;
                continue;
            }

            p.Age += dt;
            var t = Math.Min(p.Age / Life, 1f);
            p.Position += p.Drift * dt;
            var r = p.Renderer;
            r.Transform.Position = p.Position;
            r.Transform.LocalScale = new Vector3(StartSize + ((EndSize - StartSize) * t));
            r.Material!.Color = Colour.WithAlpha(0.55f * (1f - t) * MathF.Min(1f, t * 8f));
            r.Visible = t < 1f;
            Showing += r.Visible ? 1 : 0;
        }
    }

    private void Emit()
    {
        foreach (var p in _pool)
        {
            if (p.Age < Life)
            {
                continue;
            }

            p.Age = 0f;
            p.Position = Vector3.Transform(Source, Transform.LocalToWorld);
            var scatter = new Vector3(_random.NextSingle() - 0.5f, _random.NextSingle() * 0.3f, _random.NextSingle() - 0.5f);
            p.Drift = new Vector3(0f, Rise, 0f) + (scatter * (Kind == PuffKind.Sparks ? 4f : 1.2f));
            return;
        }
    }

    private sealed class Puff
    {
        public required MeshRenderer Renderer { get; init; }

        public float Age { get; set; } = float.MaxValue;

        public Vector3 Position { get; set; }

        public Vector3 Drift { get; set; }
    }
}
