namespace FortuneIsland.Platform.Core;

/// <summary>
/// A class-wide single instance, stored per world: <c>public static PlayerStats? Instance =>
/// Singleton&lt;PlayerStats&gt;.Instance;</c>. It reads the current world (the one being
/// stepped, built or last made current on this thread), so parallel tests never see each
/// other's instance, and a destroyed instance reads as absent.
/// </summary>
public static class Singleton<T>
    where T : Behaviour
{
    private static readonly int Slot = SingletonSlots.Next();

    /// <summary>The instance in the current world, or null when there is none or it was destroyed.</summary>
    public static T? Instance => World.Current?.GetSingleton<T>(Slot);

    /// <summary>Makes <paramref name="instance"/> the one of its own world.</summary>
    public static void Register(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        instance.World.SetSingleton(Slot, instance);
    }

    /// <summary>Forgets the instance of the behaviour's world, if it is this one.</summary>
    public static void Unregister(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.World.GetSingleton<T>(Slot) == instance)
        {
            instance.World.SetSingleton(Slot, null);
        }
    }

    /// <summary>The instance in a given world.</summary>
    public static T? In(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSingleton<T>(Slot);
    }
}

internal static class SingletonSlots
{
    private static int _next = -1;

    public static int Next() => Interlocked.Increment(ref _next);
}
