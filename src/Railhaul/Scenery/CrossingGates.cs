using System.Numerics;
using Railhaul.Driving;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Rendering;

namespace Railhaul.Scenery;

/// <summary>
/// The moving parts of the level crossings: a barrier arm on each side of the road and the lit faces of the warning
/// lamps, set on the posts that the static scenery stands at each crossing, and worked by a <see cref="CrossingGate"/>.
/// </summary>
public static class CrossingGates
{
    /// <summary>How far along the road from the line each barrier post stands.</summary>
    public const float PostAcross = 5.2f;

    /// <summary>How far along the line from the road's middle each barrier post stands, just off the road.</summary>
    public const float PostAlong = 3.6f;

    /// <summary>The post's height: the arm turns just below its top.</summary>
    public const float PostHeight = 1.4f;

    /// <summary>How far beyond the barrier post the lamp post stands, and how high its lamps are.</summary>
    public const float LampOut = 0.6f;

    public const float LampHeight = 3.2f;

    /// <summary>How far apart from the middle of their board the two lamps of a pair are.</summary>
    public const float LampGap = 0.4f;

    /// <summary>How far the lamp's face stands out from its post towards the line.</summary>
    public const float LampFront = 0.18f;

    // The arm covers the near half of the road only, so the trucks that run the crossing pass its tip.
    private const float ArmLength = 2.3f;
    private const float Pivot = PostHeight - 0.15f;

    private static readonly Color Red = Color.FromHex("#d2463c");
    private static readonly Color White = Color.FromHex("#f4f1ea");
    private static readonly Color Weight = Color.FromHex("#5d6470");
    private static readonly Color Glow = Color.FromHex("#ff3b24");

    /// <summary>
    /// Gates for every crossing of <paramref name="track"/>, worked by <paramref name="train"/>, whose locomotive is
    /// <paramref name="leadHalfLength"/> from its middle to either end.
    /// </summary>
    public static List<CrossingGate> Add(Game game, TrackLayout track, Platform.Track.TrackCart train, float leadHalfLength, float wagonHalfLength)
    {
        var gates = new List<CrossingGate>();
        var crossings = track.Definition.Crossings;
        var arm = MeshCache.Shared.GetOrAdd("crossing/arm", Arm);
        var first = MeshCache.Shared.GetOrAdd("crossing/lamps/first", () => Lamps(-1f));
        var second = MeshCache.Shared.GetOrAdd("crossing/lamps/second", () => Lamps(1f));
        for (var i = 0; i < crossings.Length; i++)
        {
            var rotation = track.Rotation(crossings[i].At);
            var go = game.CreateObject("CrossingGate " + i);
            go.Transform.Position = track.Position(crossings[i].At);
            go.Transform.Rotation = rotation;
            var gate = go.AddComponent<CrossingGate>();
            gate.Centre = go.Transform.Position;
            gate.Along = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation) * new Vector3(1f, 0f, 1f));
            gate.Train.Add((train.Transform, leadHalfLength));
            foreach (var wagon in train.Followers)
            {
                gate.Train.Add((wagon.Transform, wagonHalfLength));
            }

            foreach (var side in new[] { -1f, 1f })
            {
                var renderer = game.CreateObject("Barrier", go.Transform).AddComponent<MeshRenderer>();
                renderer.Mesh = arm;
                renderer.Material = new Material("Barrier", Color.White);
                renderer.Transform.LocalPosition = new Vector3(side * PostAcross, Pivot, side * -PostAlong);
                gate.Arms.Add((renderer.Transform, side));
            }

            var lamps = game.CreateObject("CrossingLamps", go.Transform).AddComponent<MeshRenderer>();
            lamps.Material = new Material("CrossingLamps", Color.White) { Lit = false };
            lamps.Mesh = first;
            lamps.Visible = false;
            gate.Lamps = lamps;
            gate.FirstLamps = first;
            gate.SecondLamps = second;
            gates.Add(gate);
        }

        return gates;
    }

    /// <summary>Where the lamp of a pair (−1 or 1) on the given side of the road sits, in the crossing's space.</summary>
    public static Vector3 Lamp(float side, float which) =>
        new((side * (PostAcross + LampOut)) + (which * LampGap), LampHeight, side * (-PostAlong - LampFront));

    // Upright from its pivot in red and white bands, with a weight behind the pivot that it turns about.
    private static Mesh Arm()
    {
        const int Bands = 5;
        var b = new MeshBuilder("crossing/arm");
        var band = ArmLength / Bands;
        for (var k = 0; k < Bands; k++)
        {
            b.Box(new Vector3(0f, 0.1f + ((k + 0.5f) * band), 0f), new Vector3(0.2f, band, 0.2f), k % 2 == 0 ? Red : White);
        }

        b.Box(new Vector3(0f, -0.3f, 0f), new Vector3(0.3f, 0.45f, 0.3f), Weight);
        return b.Build();
    }

    // One lamp of each side's pair lit: the faces sit just before the dark lamps of the static posts.
    private static Mesh Lamps(float which)
    {
        var b = new MeshBuilder("crossing/lamps");
        foreach (var side in new[] { -1f, 1f })
        {
            var at = Lamp(side, which) - new Vector3(0f, 0f, side * 0.07f);
            b.Cylinder(Vector3.Zero, 0.15f, 0.04f, 10, Glow, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at));
        }

        return b.Build();
    }
}
