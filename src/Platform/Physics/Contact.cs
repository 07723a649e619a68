using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>A touch between two colliders, as seen from one of them.</summary>
/// <param name="Other">The collider touched.</param>
/// <param name="Point">Where they touch, in world space.</param>
/// <param name="Normal">Points from the other collider towards this one.</param>
/// <param name="RelativeVelocity">This body's velocity relative to the other's.</param>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
