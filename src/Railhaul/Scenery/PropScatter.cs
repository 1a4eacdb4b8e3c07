using System.Numerics;
using System.Runtime.CompilerServices;
using Railhaul.Content;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// Scatters the environment's props over the land on a jittered grid, thick near the line and thinning towards the
/// horizon, off the track, roads, water and landmarks; each prop goes in full into its chunk's near mesh, coarse into
/// the far one, and leaves its shadow on the ground.
/// </summary>
internal sealed class PropScatter(LevelScenery plan, TerrainMesh ground, SceneryChunks chunks, Vector2 sunSide, List<(Vector2 At, float Radius)> keepOut)
{
    // Props stand at least this far from the edge of any level strip.
    private const float Clearance = 4.5f;

    private readonly Dictionary<(SceneryKind, bool), Mesh> _models = new();

    // Run once per level over many thousand points: compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddAll()
    {
        var environment = plan.Environment;
        var hints = environment?.Scenery.Where(h => h.Density > 0f).ToArray() ?? [new SceneryHint(SceneryKind.Rock, 0.5f)];
        if (hints.Length == 0)
        {
            return;
        }

        var total = hints.Sum(h => h.Density);
        var spacing = environment?.Key switch { "jungle" => 12f, "snow" => 14f, _ => 22f };
        var groundColour = environment?.Ground ?? Color.FromHex("#d9b36c");
        var random = new Random(17);
        var (min, max) = plan.Bounds();
        var sight = plan.Sight;
        var field = plan.Terrain.Distances;
        for (var z = min.Y; z < max.Y; z += spacing)
        {
            for (var x = min.X; x < max.X; x += spacing)
            {
                var px = x + (random.NextSingle() * spacing);
                var pz = z + (random.NextSingle() * spacing);
                var pick = random.NextSingle() * total;
                var size = 0.7f + (random.NextSingle() * 0.7f);
                var turn = random.NextSingle() * MathF.Tau;
                var keep = random.NextSingle();
                var tint = 0.85f + (random.NextSingle() * 0.3f);
                var kind = Pick(hints, pick);
                var reach = Clearance + (kind is SceneryKind.Dune ? 8f * size : kind is SceneryKind.Bush ? 3f * size : 1.5f * size);
                var fromTrack = field.At(px, pz);
                if (fromTrack > sight || (fromTrack < reach + 24f && plan.Guides.Touches(px, pz, reach)))
                {
                    continue;
                }

                // Fewer props far out, where the fog hides them anyway.
                if (keep > 1f - (0.75f * Terrain.SmoothStep(sight * 0.3f, sight, fromTrack)) || Blocked(px, pz, reach))
                {
                    continue;
                }

                var at = new Vector3(px, ground.HeightAt(px, pz) - 0.15f, pz);
                var shade = new Color(tint, tint * (0.95f + (random.NextSingle() * 0.1f)), tint);
                chunks.Prop(at, Model(kind, coarse: false), Model(kind, coarse: true), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(at), shade);
                var shadow = Props.Shadow(kind) * size;
                if (shadow > 0f)
                {
                    ground.Shade(px + (sunSide.X * shadow * 0.5f), pz + (sunSide.Y * shadow * 0.5f), shadow * 1.3f, 0.3f);
                }
            }
        }
    }

    // Each kind is built once, untinted at unit size, and copied into place: far cheaper than building every prop anew.
    private Mesh Model(SceneryKind kind, bool coarse)
    {
        if (!_models.TryGetValue((kind, coarse), out var mesh))
        {
            var b = new MeshBuilder(kind.ToString());
            Props.Add(b, kind, Vector3.Zero, 1f, 0f, plan.Environment?.Ground ?? Color.FromHex("#d9b36c"), coarse, Color.White);
            mesh = b.Build();
            _models[(kind, coarse)] = mesh;
        }

        return mesh;
    }

    private bool Blocked(float x, float z, float radius)
    {
        foreach (var (at, r) in keepOut)
        {
            if (Vector2.DistanceSquared(at, new Vector2(x, z)) < (r + radius) * (r + radius))
            {
                return true;
            }
        }

        foreach (var channel in plan.Terrain.Channels)
        {
            var (across, along) = channel.Measure(x, z);
            if (across < channel.HalfWidth + (Terrain.Channel.Bank * 0.7f) && MathF.Abs(along) < channel.HalfLength)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneryKind Pick(SceneryHint[] hints, float pick)
    {
        foreach (var h in hints)
        {
            if (pick < h.Density)
            {
                return h.Kind;
            }

            pick -= h.Density;
        }

        return hints[^1].Kind;
    }
}
