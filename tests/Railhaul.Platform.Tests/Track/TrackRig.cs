/*
 * Builds small track layouts for tests. A new piece is moved to the end pose of the piece before
 * it and linked both ways, and only then gets its shape, so a layout is built from its start
 * towards its end. Carts and followers are put on finished pieces, and Steps or Seconds then
 * advance the game in frames of Dt. Near compares the resulting positions with a tolerance.
 */
using System.Numerics;
using Railhaul.Platform.Engine;
using Railhaul.Platform.Tests.Testing;
using Railhaul.Platform.Track;

namespace Railhaul.Platform.Tests.Track;

/// <summary>Lays pieces end to end in a bare game and steps it one fixed step per frame.</summary>
public sealed class TrackRig
{
    public const float Dt = GameClock.FixedDeltaTime;

    public EngineFixture Engine { get; } = new();

    public Game Game => Engine.Game;

    public TrackPiece Straight(float length, float grade = 0f, TrackPiece? after = null)
    {
        var piece = Place("straight", after);
        piece.SetStraight(length, grade);
        return piece;
    }

    public TrackPiece Arc(TrackShape shape, float radius, float angle, float grade = 0f, TrackPiece? after = null)
    {
        var piece = Place("arc", after);
        piece.SetArc(shape, radius, angle, grade);
        return piece;
    }

    /// <summary>Links each piece to the one after it; with <paramref name="loop"/> the last to the first.</summary>
    public static void Chain(bool loop, params TrackPiece[] pieces)
    {
        // An empty or one-piece list skips this loop. With loop set there must be at least one
        // piece, and a single piece is linked to itself. Only Next is assigned here, whereas Place
        // assigns Previous as well.
        for (var i = 0; i + 1 < pieces.Length; i++)
        {
            pieces[i].Next = pieces[i + 1];
        }

        if (loop)
        {
            pieces[^1].Next = pieces[0];
        }
    }

    /// <summary>
    /// The push and the brake share one target speed, while the direction is given to the
    /// acceleration alone.
    /// </summary>
    public static void Drive(TrackPiece piece, float target, float push, float brake, DriveDirection direction = DriveDirection.Both)
    {
        piece.Acceleration.TargetSpeed = target;
        piece.Acceleration.MaxForce = push;
        piece.Acceleration.Direction = direction;
        piece.Brake.TargetSpeed = target;
        piece.Brake.MaxForce = brake;
    }

    public T Cart<T>(TrackPiece piece, float distance = 0f, float mass = 1f)
        where T : TrackCart, new()
    {
        var cart = Game.CreateObject("cart").AddComponent<T>();
        cart.Body.Mass = mass;
        cart.Interpolate = false;
        cart.PlaceAt(piece, distance);
        return cart;
    }

    public TrackCart Cart(TrackPiece piece, float distance = 0f, float mass = 1f) => Cart<TrackCart>(piece, distance, mass);

    public TrackFollower Follower(TrackCart cart, float distance)
    {
        var follower = Game.CreateObject("wagon").AddComponent<TrackFollower>();
        cart.AddFollower(follower, distance);
        return follower;
    }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one fixed step each.</summary>
    public void Steps(int steps) => Engine.Frames(steps, Dt);

    /// <summary>
    /// Rounds to the nearest whole step, because a plain cast would drop a step whenever the
    /// division lands just below a whole number, such as 49.9999.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Dt));

    private TrackPiece Place(string name, TrackPiece? after)
    {
        var piece = Game.CreateObject(name).AddComponent<TrackPiece>();
        if (after is not null)
        {
            // The end pose is read once, here, so the earlier piece must already have its shape;
            // reshaping it later does not move this one.
            after.GetEnd(out var position, out var heading);
            piece.Transform.Position = position;
            piece.Transform.Rotation = heading;
            after.Next = piece;
            piece.Previous = after;
        }

        return piece;
    }
}

/// <summary>Vector comparisons with a tolerance, for poses computed in single precision.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
