using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// On an explosion effect: when it appears it shakes the camera through
/// <see cref="KameraShake.Instance"/>, harder the closer the blast is to the camera, not at all
/// beyond <see cref="Reach"/>. A blast shown again from a pool shakes again.
/// </summary>
public sealed class ExplosionShake : Behaviour
{
    /// <summary>Strength in world units at the camera itself.</summary>
    public float Magnitude { get; set; } = 0.35f;

    public float Duration { get; set; } = 0.35f;

    /// <summary>Farthest from the camera a blast still shakes it.</summary>
    public float Reach { get; set; } = 45f;

    protected override void OnEnabled()
    {
        var shaker = KameraShake.Instance;
        var camera = Camera.Main(World);
        if (!shaker.IsAlive() || camera is null || Reach <= 0f)
        {
            return;
        }

        var distance = System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position);
        if (distance >= Reach)
        {
            return;
        }

        var k = 1f - (distance / Reach);
        shaker.ShakeCamera(Magnitude * k * k, Duration);
    }
}
