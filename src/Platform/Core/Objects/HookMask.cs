using System.Collections.Concurrent;
using System.Reflection;

namespace FortuneIsland.Platform.Core;

/// <summary>Which per-frame hooks a behaviour class overrides, so the world calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Overlay = 8,
}

internal static class HookTable
{
    // What is known of each behaviour class, worked out once. Reference values keep the
    // dictionaries on the runtime's precompiled shared code: a start meets many classes at once.
    private static readonly ConcurrentDictionary<Type, ClassHooks> Known = new();
    private static readonly ConcurrentDictionary<Type, Type[]> Lookups = new();

    public static int OrderOf(Type type) => Of(type).Order;

    public static HookMask For(Type type) => Of(type).Mask;

    private static ClassHooks Of(Type type) => Known.GetOrAdd(type, static t =>
        new ClassHooks(MaskOf(t), t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0));

    private static HookMask MaskOf(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, "OnFrame"))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(t, "OnLateFrame"))
        {
            mask |= HookMask.LateFrame;
        }

        if (Overrides(t, "OnPhysicsStep"))
        {
            mask |= HookMask.PhysicsStep;
        }

        if (Overrides(t, "OnOverlay"))
        {
            mask |= HookMask.Overlay;
        }

        return mask;
    }

    /// <summary>The types a behaviour is found by: its class, its base classes and its interfaces.</summary>
    public static Type[] LookupTypes(Type type) => Lookups.GetOrAdd(type, static t =>
    {
        var types = new List<Type>();
        for (var b = t; b is not null && b != typeof(Behaviour) && b != typeof(object); b = b.BaseType)
        {
            types.Add(b);
        }

        types.Add(typeof(Behaviour));
        types.AddRange(t.GetInterfaces());
        return [.. types];
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}

internal sealed record ClassHooks(HookMask Mask, int Order);
