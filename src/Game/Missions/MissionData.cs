namespace FortuneIsland.Game.Missions;

/// <summary>
/// One item-collection mission, authored with the game's content. Givers and the items they
/// spawn refer to the same record; the journal tells records apart by identity, not by name.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the content interface")]
public sealed class MissionData
{
    public string missionName = string.Empty;
    public string missionDescription = string.Empty;
    public int itemCountRequired;
    public int rewardAmount;
    public string requiredItemName = string.Empty;

    public override string ToString() => missionName;
}
