/*
 * Adapts the virtual hook methods of Behaviour to two call shapes, one without an argument and one
 * with, so a loop can take the hook as a type parameter constrained to the interface. Each struct
 * is stateless and forwards straight to one method, so checks such as Live or Paused, and handling
 * of exceptions, are left to the caller.
 */
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Core;

// The hooks as small structs, so one generic loop calls each without a delegate or a virtual
// dispatch of its own.
internal interface IFrameHook
{
    /// <summary>
    /// A plain literal that the compiler does not tie to the method Invoke calls, so renaming a
    /// hook means changing both.
    /// </summary>
    string Name { get; }

    void Invoke(Behaviour behaviour);
}

/// <summary>
/// These hooks have no HookMask flag; a class that does not override one just runs the empty base
/// method.
/// </summary>
internal interface IEventHook<TArg>
{
    string Name { get; }

    void Invoke(Behaviour behaviour, TArg arg);
}

internal readonly struct FrameHook : IFrameHook
{
    public string Name => "OnFrame";

    public void Invoke(Behaviour behaviour) => behaviour.OnFrame();
}

internal readonly struct LateFrameHook : IFrameHook
{
    public string Name => "OnLateFrame";

    public void Invoke(Behaviour behaviour) => behaviour.OnLateFrame();
}

internal readonly struct PhysicsStepHook : IFrameHook
{
    public string Name => "OnPhysicsStep";

    public void Invoke(Behaviour behaviour) => behaviour.OnPhysicsStep();
}

internal readonly struct OverlayHook : IFrameHook
{
    public string Name => "OnOverlay";

    public void Invoke(Behaviour behaviour) => behaviour.OnOverlay();
}

internal readonly struct TriggerEnterEvent : IEventHook<Collider>
{
    public string Name => "OnTriggerEnter";

    public void Invoke(Behaviour behaviour, Collider arg) => behaviour.OnTriggerEnter(arg);
}

internal readonly struct TriggerExitEvent : IEventHook<Collider>
{
    public string Name => "OnTriggerExit";

    public void Invoke(Behaviour behaviour, Collider arg) => behaviour.OnTriggerExit(arg);
}

internal readonly struct ContactEvent : IEventHook<Contact>
{
    public string Name => "OnContact";

    public void Invoke(Behaviour behaviour, Contact arg) => behaviour.OnContact(arg);
}

internal readonly struct InvisibleEvent : IEventHook<bool>
{
    public string Name => "OnBecameInvisible";

    /// <summary>
    /// OnBecameInvisible takes no parameter, so arg only fills the interface's shape: true and
    /// false make the same call.
    /// </summary>
    public void Invoke(Behaviour behaviour, bool arg) => behaviour.OnBecameInvisible();
}
