/*
 * Schedules its own removal once, then climbs at constant speed, about 3 units with the defaults.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Demo;

/// <summary>Rises and removes itself after <see cref="Lifetime"/> seconds.</summary>
public sealed class Spark : Behaviour
{
    public float Lifetime { get; set; } = 1.5f;

    public float RiseSpeed { get; set; } = 2f;

    /// <summary>
    /// Lifetime is read only here; later changes have no effect.
    /// </summary>
    protected override void OnStart() => Destroy(SceneObject, Lifetime);

    protected override void OnFrame() => Transform.Position += new Vector3(0f, RiseSpeed * Time.DeltaTime, 0f);
}
