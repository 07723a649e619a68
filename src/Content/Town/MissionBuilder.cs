using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The quest givers, each a figure under a sign at its spot of the layout ("Quest giver 1", …).</summary>
internal static class MissionBuilder
{
    public static void Build(TownContext town)
    {
        for (var i = 0; i < TownLayout.QuestGiverSpots.Length; i++)
        {
            QuestGiver(town.World, town.Places, "Quest giver " + (i + 1), TownLayout.QuestGiverSpots[i]);
        }
    }

    private static void QuestGiver(World world, Transform root, string name, Vector3 at)
    {
        var o = world.CreateObject(name, at, Quaternion.Identity);
        o.Transform.SetParent(root);
        Shapes.Part(world, o.Transform, "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.85f, 0.55f, 0.2f), PrimitiveShape.Capsule);
        Shapes.Part(world, o.Transform, "Head", new Vector3(0f, 1.95f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.95f, 0.8f, 0.65f), PrimitiveShape.Sphere);
        Shapes.Sign(world, "! QUEST", at + new Vector3(0f, 3f, 0f), Shapes.Gold, 0.8f);
    }
}
