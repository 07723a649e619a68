/*
 * Carries the local centre and radius into a world-space ball, and gives a cube one diameter wide
 * for inertia, both scaled by MaxAbs of the lossy scale.
 */
using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>A ball; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override WorldShape GetWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), Radius * MaxAbs(t.LossyScale));
    }

    internal override Vector3 LocalInertiaBox()
    {
        var d = 2f * Radius * MaxAbs(Transform.LossyScale);
        return new Vector3(d);
    }
}
