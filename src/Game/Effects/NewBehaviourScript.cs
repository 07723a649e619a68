using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Effects;

/// <summary>An empty behaviour that some scene objects carry as a placeholder; it does nothing.</summary>
public sealed class NewBehaviourScript : Behaviour
{
}
