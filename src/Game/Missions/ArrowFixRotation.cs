using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// Corrects an arrow model's rotation by a fixed offset after every frame update: the facing it
/// has at that moment, followed by <see cref="rotationOffset"/> in its own frame.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ArrowFixRotation : Behaviour
{
    public Vector3 rotationOffset = new(0f, -90f, 0f);

    protected override void OnLateFrame()
    {
        var facing = Rotations.LookRotation(Transform.Forward, Vector3.UnitY);
        Transform.Rotation = Quaternion.Concatenate(Rotations.Euler(rotationOffset), facing);
    }
}
