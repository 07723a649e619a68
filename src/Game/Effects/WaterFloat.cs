using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Effects;

/// <summary>
/// Keeps its object from sinking below the water level; nothing holds it down above it. A body
/// afloat is carried by the water: its weight and its sinking are taken away while it lies at
/// the water, so it comes to rest there (and sleeps) instead of falling through every step.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class WaterFloat : Behaviour
{
    public float WaterHeight = 15.5f;

    private RigidBody? _body;

    protected override void OnPhysicsStep()
    {
        var body = _body ??= SceneObject.Get<RigidBody>();
        if (body is null || !body.IsActiveAndEnabled || body.IsSleeping || body.IsKinematic || World.Physics is not PhysicsWorld physics)
        {
            return;
        }

        if (Transform.Position.Y > WaterHeight + 1e-3f)
        {
            return;
        }

        var v = body.Velocity;
        if (v.Y < 0f)
        {
            body.Velocity = v with { Y = 0f };
        }

        if (body.UseGravity)
        {
            body.AddForce(-physics.Gravity, ForceMode.Acceleration);
        }
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (p.Y < WaterHeight)
        {
            Transform.Position = p with { Y = WaterHeight };
        }
    }
}
