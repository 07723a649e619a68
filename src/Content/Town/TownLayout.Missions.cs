using System.Numerics;

namespace FortuneIsland.Content.Town;

/// <summary>The places of the errands: where each quest giver's items appear, the checklist items, and what the map covers.</summary>
public static partial class TownLayout
{
    /// <summary>The square of world the maps show, centred on the origin: the land and a strip of sea round it.</summary>
    public const float MapWorldExtent = 560f;

    /// <summary>
    /// Where each giver's items appear, in the order of <see cref="QuestGiverSpots"/>: item k at
    /// spot k, the path line leading to the first. All on streets, pavements or the open square.
    /// </summary>
    public static readonly Vector3[][] MissionItemSpots =
    [
        // Round the crossing south-west of the shops.
        [new(-62f, 0f, -58f), new(-56f, 0f, -66f), new(-66f, 0f, -70f), new(-50f, 0f, -60f), new(-60f, 0f, -48f), new(-72f, 0f, -62f)],

        // Down the east street past the houses for sale.
        [new(120f, 0f, -64f), new(124f, 0f, -80f), new(116f, 0f, -96f), new(120f, 0f, -112f), new(132f, 0f, -120f), new(108f, 0f, -122f)],

        // On the open square, a short walk from where a new game starts.
        [new(40f, 0f, -42f), new(48f, 0f, -30f), new(28f, 0f, -48f), new(50f, 0f, -50f), new(36f, 0f, -24f), new(14f, 0f, -40f)],
    ];

    /// <summary>The survival checklist's items, in the order they are to be found.</summary>
    public static readonly (string Name, Vector3 Position)[] ChecklistSpots =
    [
        ("Water bottle", new(-92f, 0f, -60f)),
        ("First aid kit", new(-30f, 0f, 2f)),
        ("Flashlight", new(62f, 0f, 40f)),
        ("Rope", new(0f, 0f, -150f)),
        ("Canned food", new(-120f, 0f, 62f)),
    ];
}
