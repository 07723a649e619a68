/*
 * Supplies a box's world shape, recomputed from the transform on each call, while both setters
 * report edits through SettingsChanged.
 */
using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths) around <see cref="Center"/>, in the object's axes.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    }

    public Vector3 Size
    {
        get;
        set
        {
            field = value;
            SettingsChanged();
        }
    } = Vector3.One;

    internal override bool HasShape => true;

    internal override WorldShape GetWorldShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        // Abs keeps the half extents non-negative under a mirrored scale: size 2 at scale -3 gives
        // 3.
        var half = Vector3.Abs(Size * scale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }

    /// <summary>
    /// Full scaled edge lengths, not halves; Center's offset is left out.
    /// </summary>
    internal override Vector3 LocalInertiaBox() => Vector3.Abs(Size * Transform.LossyScale);
}
