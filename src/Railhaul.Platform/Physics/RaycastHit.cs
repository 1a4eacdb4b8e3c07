using System.Numerics;

namespace Railhaul.Platform.Physics;

/// <summary>What a ray struck: the collider, the point on it and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
