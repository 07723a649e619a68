using System.Diagnostics.CodeAnalysis;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// The one test for "absent": null or destroyed. Use it wherever a reference may be stale; a
/// destroyed object's state is never read.
/// </summary>
public static class Lifetime
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Behaviour? behaviour) => behaviour is not null && !behaviour.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.OwnerDestroyed;
}
