using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>A soft dark patch on the ground under a moving thing: darkest in the middle, fading out to its rim.</summary>
public static class BlobShadow
{
    /// <summary>Lays a shadow <paramref name="size"/> across (x) and long (z) under <paramref name="parent"/>, <paramref name="height"/> above its origin.</summary>
    public static MeshRenderer Add(Game game, Transform parent, Vector2 size, float height)
    {
        var shadow = game.CreateObject("Shadow", parent);
        shadow.Transform.LocalPosition = new Vector3(0f, height, 0f);
        shadow.Transform.LocalScale = new Vector3(size.X / 2f, 1f, size.Y / 2f);
        var renderer = shadow.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshCache.Shared.GetOrAdd("shadow/blob", Build);
        renderer.Material = new Material("Shadow", new Color(0f, 0f, 0f, 0.99f)) { Lit = false };
        return renderer;
    }

    // A unit disc in rings: opaque-ish at the middle, clear at the rim.
    private static Mesh Build()
    {
        const int Segments = 20;
        var radii = new[] { 0f, 0.55f, 0.85f, 1f };
        var alphas = new[] { 0.55f, 0.45f, 0.2f, 0f };
        var positions = new List<Vector3>();
        var colours = new List<Color>();
        for (var r = 0; r < radii.Length; r++)
        {
            for (var s = 0; s <= Segments; s++)
            {
                var a = s * MathF.Tau / Segments;
                positions.Add(new Vector3(MathF.Sin(a) * radii[r], 0f, MathF.Cos(a) * radii[r]));
                colours.Add(new Color(1f, 1f, 1f, alphas[r]));
            }
        }

        var indices = new List<int>();
        for (var r = 0; r < radii.Length - 1; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                var a = (r * (Segments + 1)) + s;
                var c = a + Segments + 1;

                // Facing up: the outer ring's points follow the inner's clockwise seen from above.
                indices.AddRange([a, c, c + 1, a, c + 1, a + 1]);
            }
        }

        var mesh = new Mesh("shadow", positions.ToArray(), positions.ConvertAll(_ => Vector3.UnitY).ToArray(), colours.ToArray(), indices.ToArray());
        return Winding.Facing(mesh, Segments * 2, _ => Vector3.UnitY);
    }
}
