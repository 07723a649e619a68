using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>The axis a capsule's length runs along, in its object's axes.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule: a segment swept by a ball. <see cref="Height"/> is the full length, ends
/// included; a height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    public float Height
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    } = 2f;

    public CapsuleDirection Direction
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    } = CapsuleDirection.Y;

    internal override WorldShape GetWorldShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var (along, across) = Direction switch
        {
            CapsuleDirection.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleDirection.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        var radius = Radius * across;
        var half = MathF.Max((Height * along * 0.5f) - radius, 0f);
        var axis = t.TransformDirection(Axis);
        var centre = t.TransformPoint(Center);
        return WorldShape.Capsule(centre - (axis * half), centre + (axis * half), radius);
    }

    internal override Vector3 LocalInertiaBox()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        var d = 2f * Radius;
        var box = Direction switch
        {
            CapsuleDirection.X => new Vector3(MathF.Max(Height, d), d, d),
            CapsuleDirection.Z => new Vector3(d, d, MathF.Max(Height, d)),
            _ => new Vector3(d, MathF.Max(Height, d), d),
        };
        return box * scale;
    }

    private Vector3 Axis => Direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
