using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// The survival checklist: named items to find in list order, one button each with a check
/// mark once collected. A button makes its item the one looked for and turns the pointer arrow
/// towards it. A touched item that is not the expected one is lost.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class SurvivalMissionManager : Behaviour
{
    public const string CheckMark = " ✅";

    public List<MissionItem> missionItems = [];
    public Template? arrowPrefab;
    public Transform? arrowSpawnPoint;
    public SceneObject? arrow;
    public SceneObject? missionPanel;
    public Button?[] itemButtons = [];
    public int currentItemIndex;

    /// <summary>Every checklist item was collected.</summary>
    public bool IsComplete => missionItems.Count > 0 && currentItemIndex >= missionItems.Count && AllCollected();

    public void ToggleMissionPanel()
    {
        if (missionPanel.IsAlive())
        {
            missionPanel.SetActive(!missionPanel.ActiveSelf);
        }
    }

    public void CollectItem(string itemName)
    {
        if (currentItemIndex < 0 || currentItemIndex >= missionItems.Count || !string.Equals(missionItems[currentItemIndex].name, itemName, StringComparison.Ordinal))
        {
            return;
        }

        Log.Info("✅ " + itemName + " dikumpulkan!");
        missionItems[currentItemIndex].collected = true;
        currentItemIndex++;
        UpdateMissionUI();
    }

    /// <summary>Button <paramref name="index"/> pressed: that item is the one looked for, and the pointer arrow turns to it.</summary>
    public void OnItemButtonClicked(int index)
    {
        if (index < 0 || index >= missionItems.Count)
        {
            return;
        }

        currentItemIndex = index;
        var item = missionItems[index];
        Log.Info("🔍 Navigasi ke: " + item.name);
        if (!arrow.IsAlive())
        {
            var at = arrowSpawnPoint.IsAlive() ? arrowSpawnPoint.Position : Transform.Position;
            arrow = World.Spawn(arrowPrefab, at, System.Numerics.Quaternion.Identity);
        }

        var pointer = arrow?.Get<ArrowPointer>();
        if (pointer is not null)
        {
            pointer.target = item.transform;
        }
    }

    public void UpdateMissionUI()
    {
        for (var i = 0; i < itemButtons.Length; i++)
        {
            var button = itemButtons[i];
            if (!button.IsAlive())
            {
                continue;
            }

            if (i < missionItems.Count)
            {
                var item = missionItems[i];
                button.Caption = item.collected ? item.name + CheckMark : item.name;
            }
            else
            {
                button.SceneObject.SetActive(false);
            }
        }
    }

    protected override void OnStart()
    {
        for (var i = 0; i < itemButtons.Length; i++)
        {
            var index = i;
            itemButtons[i]?.Clicked.AddListener(() => OnItemButtonClicked(index));
        }

        UpdateMissionUI();
    }

    private bool AllCollected()
    {
        foreach (var item in missionItems)
        {
            if (!item.collected)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One checklist entry: its name (compared exactly), its place in the world, and whether it was collected.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
    public sealed class MissionItem
    {
        public string name = string.Empty;
        public Transform? transform;
        public bool collected;
    }
}
