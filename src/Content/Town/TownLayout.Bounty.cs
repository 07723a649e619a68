using System.Numerics;

namespace FortuneIsland.Content.Town;

/// <summary>The police station's places: the officer, the first-aid post, and where wanted criminals turn up.</summary>
public static partial class TownLayout
{
    // Properties, not fields: the blocks are set up in another part of this class, whose fields may not be set yet.

    /// <summary>The officer stands in the police yard, facing the street.</summary>
    public static Vector3 PoliceOfficerSpot => PoliceBlock.Centre + new Vector3(0f, 0f, -13f);

    /// <summary>The first-aid post at the west end of the police yard.</summary>
    public static Vector3 FirstAidSpot => PoliceBlock.Centre + new Vector3(-10f, 0f, -15f);

    /// <summary>
    /// Where the board's criminals turn up: on streets round the police block, 40 to 100 metres
    /// from the officer, each out of sight of the station so the marker has work to do.
    /// </summary>
    public static readonly Vector3[] CriminalSpawnPoints =
    [
        new(-60f, 0f, 75f),
        new(-95f, 0f, 0f),
        new(-30f, 0f, 60f),
        new(25f, 0f, 60f),
        new(-60f, 0f, -35f),
        new(-120f, 0f, 50f),
    ];

    /// <summary>Crates to crouch behind beside each spawn point (offsets from it, along the pavement).</summary>
    public static readonly Vector3[] CriminalCoverOffsets =
    [
        new(3.8f, 0f, 7f),
        new(-3.8f, 0f, -7f),
    ];
}
