using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// The one test for "absent": null or destroyed. Use it wherever a reference may be stale; a
/// destroyed object's state is never read.
/// </summary>
/// <remarks>Frame hooks ask it many times a frame, and the game's code is compiled without
/// profile guidance, which leaves even these two-line tests out of line unless told.</remarks>
public static class Lifetime
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) => sceneObject is not null && !sceneObject.IsDestroyed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAlive([NotNullWhen(true)] this Behaviour? behaviour) => behaviour is not null && !behaviour.IsDestroyed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.SceneObject.IsDestroyed;
}
