using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Effects;

/// <summary>Points its object the way the main camera looks, looking the camera up every frame; its roll is left free.</summary>
public sealed class Billboard12 : Behaviour
{
    protected override void OnLateFrame()
    {
        var camera = Camera.Main(World);
        if (camera.IsAlive())
        {
            Transform.Forward = camera.Transform.Forward;
        }
    }
}
