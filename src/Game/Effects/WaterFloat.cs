using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Effects;

/// <summary>Keeps its object from sinking below the water level; nothing holds it down above it.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class WaterFloat : Behaviour
{
    public float WaterHeight = 15.5f;

    protected override void OnFrame()
    {
        var p = Transform.Position;
        if (p.Y < WaterHeight)
        {
            Transform.Position = p with { Y = WaterHeight };
        }
    }
}
