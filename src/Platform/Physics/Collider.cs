using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

/// <summary>
/// The base of every collider shape. A trigger reports enter and exit instead of pushing;
/// a disabled collider takes no part in contacts.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
