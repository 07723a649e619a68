using System.Numerics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The police station on its block, with the yard before it.</summary>
internal static class BountyBuilder
{
    public static void Build(TownContext town)
    {
        var world = town.World;
        var c = TownLayout.PoliceBlock.Centre;
        BlockBuilder.Building(world, town.Places, "Police station", c + new Vector3(0f, 0f, 4f), new Vector3(26f, 9f, 20f), new Color(0.3f, 0.42f, 0.7f));
        Shapes.Plot(world, town.Places, "Police yard", c + new Vector3(0f, 0f, -15f), 30f, 10f);
        Shapes.Sign(world, "POLICE", c + new Vector3(0f, 12f, -7f), new Color(0.6f, 0.8f, 1f), 2f);
    }
}
