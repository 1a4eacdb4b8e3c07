using System.Numerics;
using Railhaul.Content;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// The low-poly props of the land, each in a full and a coarse form (fewer sides, for far chunks), standing on the
/// ground at their foot and turned by <c>turn</c> radians so no two look alike.
/// </summary>
public static class Props
{
    private static readonly Color Bark = Color.FromHex("#6e5034");
    private static readonly Color DarkBark = Color.FromHex("#4c3826");
    private static readonly Color Leaf = Color.FromHex("#2f7d3a");
    private static readonly Color DeepLeaf = Color.FromHex("#1f5e2e");
    private static readonly Color PalmLeaf = Color.FromHex("#4c9a3a");
    private static readonly Color Needle = Color.FromHex("#2d5a3d");
    private static readonly Color Cactus = Color.FromHex("#4f8a3c");
    private static readonly Color Stone = Color.FromHex("#8c8377");
    private static readonly Color Snow = Color.FromHex("#f4f7fb");

    /// <summary>The radius of the shadow a prop of unit size casts on the ground (0 for none).</summary>
    public static float Shadow(SceneryKind kind) => kind switch
    {
        SceneryKind.Cactus => 1.2f,
        SceneryKind.Palm => 2.6f,
        SceneryKind.Fern => 2.4f,
        SceneryKind.Bush => 4f,
        SceneryKind.Pine => 2.2f,
        SceneryKind.Dune or SceneryKind.Drift => 0f,
        _ => 1.4f,
    };

    /// <summary>Adds a prop and gives the radius of the shadow it casts on the ground (0 for none).</summary>
    public static float Add(MeshBuilder b, SceneryKind kind, Vector3 at, float s, float turn, Color ground, bool coarse, Color tint)
    {
        var place = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(at);
        var sides = coarse ? 4 : 6;
        switch (kind)
        {
            case SceneryKind.Cactus:
                b.Cylinder(new Vector3(0f, 2f, 0f), 0.35f, 4f, sides, Mix(Cactus, tint), place);
                if (!coarse)
                {
                    b.Cylinder(new Vector3(0.75f, 2.6f, 0f), 0.24f, 1.6f, sides, Mix(Cactus, tint), place);
                    b.Box(new Vector3(0.45f, 1.9f, 0f), new Vector3(0.7f, 0.36f, 0.36f), Mix(Cactus, tint), place);
                    b.Cylinder(new Vector3(-0.7f, 2.1f, 0f), 0.22f, 1.3f, sides, Mix(Cactus, tint).Scale(0.92f), place);
                }

                break;
            case SceneryKind.Palm:
                b.Frustum(new Vector3(0f, 3f, 0f), 0.32f, 0.2f, 6f, sides, Bark, place);
                for (var i = 0; i < (coarse ? 3 : 5); i++)
                {
                    var a = i * MathF.Tau / (coarse ? 3 : 5);
                    var frond = Matrix4x4.CreateScale(1f, 0.25f, 1f) * Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(1.3f, 0f, 0f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0f, 6f, 0f) * place;
                    b.Sphere(Vector3.Zero, 1.6f, Mix(PalmLeaf, tint).Scale(0.9f + (0.05f * i)), coarse ? 4 : 6, 3, frond);
                }

                break;
            case SceneryKind.Fern:
                Crowned(b, place, 2.8f, 0.28f, 0.28f, 1.9f, 1f, DarkBark, Mix(DeepLeaf, tint), Mix(Leaf, tint), sides, coarse);
                break;
            case SceneryKind.Bush:
                // A tall canopy tree: the jungle's roof.
                Crowned(b, place, 8f, 0.55f, 0.35f, 3.4f, 1.8f, Bark, Mix(Leaf, tint), Mix(DeepLeaf, tint), sides, coarse);
                break;
            case SceneryKind.Pine:
                b.Cylinder(new Vector3(0f, 0.8f, 0f), 0.28f, 1.6f, sides, DarkBark, place);
                b.Cone(new Vector3(0f, 1.2f, 0f), 2f, 3.6f, sides, Mix(Needle, tint), place, cap: !coarse);
                b.Cone(new Vector3(0f, 2.9f, 0f), 1.6f, 3.2f, sides, Mix(Needle, tint).Scale(1.08f), place, cap: !coarse);
                if (!coarse)
                {
                    b.Cone(new Vector3(0f, 4.5f, 0f), 1.1f, 2.6f, sides, Mix(Needle, tint).Scale(1.15f), place, cap: false);
                    b.Cone(new Vector3(0f, 6.1f, 0f), 0.55f, 1.3f, sides, Snow, place, cap: false);
                }

                break;
            case SceneryKind.Dune:
                b.Sphere(new Vector3(0f, -2f, 0f), 6f, ground.Scale(0.95f), coarse ? 6 : 10, coarse ? 3 : 5, Matrix4x4.CreateScale(1.8f, 0.32f, 1.1f) * place);
                break;
            case SceneryKind.Drift:
                b.Sphere(new Vector3(0f, -1f, 0f), 3f, Snow, coarse ? 5 : 8, coarse ? 3 : 4, Matrix4x4.CreateScale(1.5f, 0.7f, 1f) * place);
                break;
            default:
                b.Sphere(new Vector3(0f, 0.4f, 0f), 1.1f, Mix(Stone, tint), coarse ? 4 : 6, coarse ? 3 : 4, Matrix4x4.CreateScale(1.3f, 0.8f, 1f) * place);
                if (!coarse)
                {
                    b.Sphere(new Vector3(1f, 0.2f, 0.5f), 0.6f, Mix(Stone, tint).Scale(0.9f), 5, 3, place);
                }

                break;
        }

        return Shadow(kind) * s;
    }

    // A trunk under a round crown, with two smaller clumps beside it up close; spread scales the clumps' reach.
    private static void Crowned(MeshBuilder b, Matrix4x4 place, float trunk, float foot, float neck, float crown, float spread, Color bark, Color leaf, Color clump, int sides, bool coarse)
    {
        b.Frustum(new Vector3(0f, trunk / 2f, 0f), foot, neck, trunk, sides, bark, place);
        var top = trunk + (crown * 0.35f);
        b.Sphere(new Vector3(0f, top, 0f), crown, leaf, coarse ? 4 : 7, coarse ? 2 : 4, place);
        if (!coarse)
        {
            b.Sphere(new Vector3(1.2f * spread, top - (0.4f * spread), 0.5f * spread), crown * 0.68f, clump, 5, 3, place);
            b.Sphere(new Vector3(-1.1f * spread, top - (0.2f * spread), -0.6f * spread), crown * 0.7f, leaf.Scale(1.08f), 5, 3, place);
        }
    }

    // Each prop's own shade of its colour, so a wood is not one green.
    private static Color Mix(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A);
}
