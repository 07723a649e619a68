using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Effects;

/// <summary>Hides its object's mesh on start; the object stays active and keeps colliding (invisible walls, trigger shapes).</summary>
public sealed class DisableRenderer : Behaviour
{
    protected override void OnStart()
    {
        var renderer = GetBehaviour<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Enabled = false;
        }
    }
}
