using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Hides a sign while a building stands between it and the camera: world text is drawn over
/// the picture, so without this the town's signs would shine through the walls in front of them.
/// </summary>
public sealed class SignLineOfSight : Behaviour
{
    /// <summary>Seconds between looks; a sign is no twitch target.</summary>
    public float Interval { get; set; } = 0.2f;

    /// <summary>A wall this close behind the sign's point does not hide it (the sign's own building).</summary>
    public float Margin { get; set; } = 1.5f;

    protected override void OnStart() => ScheduleRepeating(nameof(Look), 0f, Interval);

    private void Look()
    {
        var text = SceneObject.Get<WorldText>();
        var camera = Camera.Main(World);
        if (text is null || !camera.IsAlive() || World.Physics is not PhysicsWorld physics)
        {
            return;
        }

        var eye = camera.Transform.Position;
        var target = Transform.Position + text.Offset;
        var toSign = target - eye;
        var distance = toSign.Length();
        if (distance <= Margin)
        {
            text.Enabled = true;
            return;
        }

        var blocked = physics.Raycast(eye, toSign, out var hit, distance - Margin) && hit.Distance < distance - Margin;
        text.Enabled = !blocked;
    }
}
