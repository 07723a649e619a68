using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
/// <param name="Collider">The collider hit.</param>
/// <param name="Point">The world point of the hit.</param>
/// <param name="Normal">The surface normal there, facing the ray's origin.</param>
/// <param name="Distance">From the ray's origin to the point.</param>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
