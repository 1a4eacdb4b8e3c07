using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// Snow falling round the camera: a fixed pool of flakes, each a small triangle turned to the eye, all in one mesh drawn
/// in one call and written over in place each frame. A flake that drifts out of the box round the view comes back in
/// at the far side, so the box always holds the same flakes; near the box's faces they shrink away rather than pop,
/// and farther flakes are drawn larger, so the snow thickens into the fog.
/// </summary>
public sealed class Snowfall : Component
{
    // How far in from the box's faces a flake grows to its full size.
    private const float EdgeFade = 4f;

    // Metres from the eye within which flakes shrink away.
    private const float NearestFlake = 1.5f;

    private Vector3[] _field = [];
    private Vector3[] _local = [];
    private float[] _fall = [];
    private float[] _phase = [];
    private Mesh? _mesh;
    private Mesh? _other;
    private MeshRenderer? _renderer;
    private float _time;

    public int Count { get; set; } = 700;

    /// <summary>Half the size of the box of falling snow kept round the view.</summary>
    public Vector3 HalfBox { get; set; } = new(28f, 12f, 28f);

    /// <summary>The box's middle is this far ahead of the eye, level, where most of the view is.</summary>
    public float Ahead { get; set; } = 22f;

    /// <summary>Metres a second the wind carries the snow.</summary>
    public Vector3 Wind { get; set; } = new(1.8f, 0f, 0.7f);

    /// <summary>Half a near flake's width.</summary>
    public float FlakeSize { get; set; } = 0.028f;

    /// <summary>The share a flake's size grows by for each metre from the eye.</summary>
    public float Growth { get; set; } = 0.1f;

    public Color Colour { get; set; } = Color.White;

    /// <summary>The middle of the box of snow, in the world.</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>Each flake's place now, from the box's middle.</summary>
    public ReadOnlySpan<Vector3> Flakes => _local;

    /// <summary>The mesh the flakes are drawn from.</summary>
    public Mesh? Mesh => _mesh;

    protected override void Start()
    {
        var random = new Random(29);
        _field = new Vector3[Count];
        _local = new Vector3[Count];
        _fall = new float[Count];
        _phase = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            _field[i] = new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f) * HalfBox;
            _fall[i] = 0.9f + (random.NextSingle() * 0.9f);
            _phase[i] = random.NextSingle() * MathF.Tau;
        }

        // Two corners that no triangle uses keep the mesh's bounds the whole box, wherever the flakes are in it.
        var vertices = (Count * 3) + 2;
        var positions = new Vector3[vertices];
        positions[^2] = -HalfBox - new Vector3(1f);
        positions[^1] = HalfBox + new Vector3(1f);
        var normals = new Vector3[vertices];
        Array.Fill(normals, Vector3.UnitY);
        var colours = new Color[vertices];
        Array.Fill(colours, Colour);
        var indices = new int[Count * 3];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = i;
        }

        _mesh = new Mesh("snowfall", positions, normals, colours, indices);

        // Two meshes taking turns, so a frame never writes over vertices the last frame may still be drawing from.
        _other = new Mesh("snowfall", (Vector3[])positions.Clone(), normals, colours, indices);
        _renderer = Game.CreateObject("Snowflakes", Transform).AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.Standby = _other;
        _renderer.Material = new Material("Snowfall", Color.White) { Lit = false };
        if (Camera.Main(Game) is { } camera)
        {
            Fall(0f, camera.Transform.Position, camera.Transform.Forward, camera.Transform.Right, camera.Transform.Up);
        }
    }

    protected override void LateUpdate()
    {
        if (Camera.Main(Game) is { } camera)
        {
            var eye = camera.Transform;
            Fall(Game.Clock.DeltaTime, eye.Position, eye.Forward, eye.Right, eye.Up);
        }
    }

    /// <summary>Moves the snow on by <paramref name="dt"/> seconds and turns the flakes to an eye at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public void Fall(float dt, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        if (_mesh is null || _other is null || _renderer is null)
        {
            return;
        }

        (_mesh, _other) = (_other, _mesh);

        _time += dt;
        var level = new Vector3(forward.X, 0f, forward.Z);
        level = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : Vector3.UnitZ;
        var centre = eye + (level * Ahead);
        var toEye = eye - centre;
        var positions = _mesh.Positions;
        var box = HalfBox * 2f;
        for (var i = 0; i < _field.Length; i++)
        {
            var phase = _phase[i];
            var flutter = new Vector3(MathF.Sin((_time * 1.3f) + phase), 0f, MathF.Cos((_time * 1.1f) + (phase * 1.7f))) * 0.45f;
            var local = _field[i] + ((Wind + flutter - new Vector3(0f, _fall[i], 0f)) * dt) - centre;

            // Back into the box on the far side of whichever face it crossed.
            local -= box * Floor((local + HalfBox) / box);
            _field[i] = centre + local;
            _local[i] = local;

            var inside = HalfBox - Abs(local);
            var edge = Math.Clamp(MathF.Min(inside.X, MathF.Min(inside.Y, inside.Z)) / EdgeFade, 0f, 1f);
            // A flake all but on the lens would fill the view: those keep out of the nearest metres.
            var distance = Vector3.Distance(local, toEye);
            var near = Math.Clamp((distance - NearestFlake) / NearestFlake, 0f, 1f);
            var size = FlakeSize * (1f + (distance * Growth)) * edge * near;
            var (r, u) = (right * size, up * size);
            var v = i * 3;

            // A single triangle, listed so it faces the eye: a speck of a few pixels shows no corners, and costs half a square.
            positions[v] = local - r - (u * 0.6f);
            positions[v + 1] = local + (u * 1.2f);
            positions[v + 2] = local + r - (u * 0.6f);
        }

        Centre = centre;
        _renderer.Transform.Position = centre;
        _renderer.Mesh = _mesh;
        _renderer.Standby = _other;
        _mesh.Changed();
    }

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
