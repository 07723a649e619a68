using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Missions;

/// <summary>A pointer arrow that turns smoothly, in the horizontal plane, to face its target.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ArrowPointer : Behaviour
{
    public const float TurnRate = 5f;

    public Transform? target;

    protected override void OnFrame()
    {
        // A target destroyed elsewhere counts as none.
        if (!target.IsAlive())
        {
            return;
        }

        var to = target.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() <= 0.001f)
        {
            return;
        }

        var facing = Rotations.LookRotation(to, Vector3.UnitY);
        var t = MathF.Min(TurnRate * Time.DeltaTime, 1f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, t);
    }
}
