using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// The sky: a dome round the main camera, shaded from the sky's top colour overhead to the horizon's (which the fog
/// takes too, so far land melts into it), drawn without light or fog.
/// </summary>
public sealed class SkyDome : Component
{
    /// <summary>A unit dome, its rings from the zenith down to a skirt below the horizon.</summary>
    public static Mesh Build(Color top, Color horizon)
    {
        const int Segments = 24;
        var rings = new[] { 90f, 60f, 35f, 18f, 8f, 2f, -12f };
        var positions = new List<Vector3>();
        var colours = new List<Color>();
        foreach (var elevation in rings)
        {
            var e = elevation * MathF.PI / 180f;

            // Most of the change sits near the horizon, as in a clear sky.
            var t = MathF.Pow(Math.Clamp(elevation / 90f, 0f, 1f), 0.55f);
            for (var s = 0; s <= Segments; s++)
            {
                var a = s * MathF.Tau / Segments;
                positions.Add(new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a)));
                colours.Add(Color.Lerp(horizon, top, t));
            }
        }

        var indices = new List<int>();
        for (var r = 0; r < rings.Length - 1; r++)
        {
            for (var s = 0; s < Segments; s++)
            {
                var a = (r * (Segments + 1)) + s;
                var b = a + 1;
                var c = a + Segments + 1;
                var d = c + 1;

                // Seen from inside: wound so they face the middle.
                indices.AddRange([a, b, c, b, d, c]);
            }
        }

        var normals = positions.ConvertAll(p => -p).ToArray();

        // A triangle of the third ring: the first ring meets at the zenith, where its triangles have no area.
        return Winding.Facing(new Mesh("sky", positions.ToArray(), normals, colours.ToArray(), indices.ToArray()), 2 * Segments * 2, centre => -centre);
    }

    protected override void LateUpdate()
    {
        if (Camera.Main(Game) is { } camera)
        {
            Transform.Position = camera.Transform.Position;
        }
    }
}
