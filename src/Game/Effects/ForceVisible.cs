using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Effects;

/// <summary>Switches its object's renderer back on whenever it stops being seen, so whatever hid it does not keep it hidden.</summary>
public sealed class ForceVisible : Behaviour
{
    protected override void OnBecameInvisible()
    {
        var renderer = GetBehaviour<MeshRenderer>();
        if (renderer.IsAlive())
        {
            renderer.Enabled = true;
        }
    }
}
