using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// The objective line: tells the player what to do next with the errands — which quest giver
/// to walk to, how many items are still to find, when to go back for the reward. The text is
/// only rebuilt when what it says changes.
/// </summary>
public sealed class MissionGuide : Behaviour
{
    private int _state = -1;
    private int _giver = -1;
    private int _count = -1;
    private int _distance = -1;

    public NPCMissionGiver?[] Givers { get; set; } = [];

    /// <summary>What the player calls each giver, same order as <see cref="Givers"/>.</summary>
    public string[] GiverNames { get; set; } = [];

    public Label? Text { get; set; }

    public Transform? Player { get; set; }

    public string GiverName(int index) =>
        index >= 0 && index < GiverNames.Length ? GiverNames[index] : Givers[index]?.Name ?? string.Empty;

    protected override void OnStart()
    {
        if (!Player.IsAlive())
        {
            Player = World.FindWithTag("Player")?.Transform;
        }
    }

    protected override void OnFrame()
    {
        if (!Text.IsAlive())
        {
            return;
        }

        var journal = MissionManager.Instance;

        // A running errand comes first: items still to find, or the way back for the reward.
        for (var i = 0; i < Givers.Length; i++)
        {
            var giver = Givers[i];
            if (!giver.IsAlive() || giver.CurrentMission is not { } mission)
            {
                continue;
            }

            var have = journal.IsAlive() ? journal.GetProgress(mission) : 0;
            var left = mission.itemCountRequired - have;
            if (left > 0)
            {
                // Written again when the arrows' key is rebound or the player takes up the gamepad.
                if (Changed(1, i, left, World.Input.PromptVersion))
                {
                    Text.Text = $"{mission.missionName}: find {left} more {Plural(mission.requiredItemName, left)} — follow the line on the ground, or press {KeyNames.Of(World.Input, Platform.Input.InputAction.Guide)} for arrows";
                }
            }
            else
            {
                if (Changed(2, i, 0, 0))
                {
                    Text.Text = $"{mission.missionName}: done! Go back to {GiverName(i)} (! on the map) for ${mission.rewardAmount}";
                }
            }

            return;
        }

        // Otherwise the nearest giver with an errand left.
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < Givers.Length; i++)
        {
            var giver = Givers[i];
            if (!giver.IsAlive() || giver.IsExhausted)
            {
                continue;
            }

            var d = Player.IsAlive() ? Vector3.Distance(Player.Position, giver.Transform.Position) : 0f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        if (best < 0)
        {
            if (Changed(3, -1, 0, 0))
            {
                Text.Text = "Every errand is done. Rent, wells and bounties pay from here on.";
            }

            return;
        }

        // Rounded to 5 m, so the text changes a few times a walk, not every frame.
        var metres = (int)(MathF.Round(bestDistance / 5f) * 5f);
        if (Changed(0, best, 0, metres))
        {
            Text.Text = $"Walk to {GiverName(best)} (yellow ! on the map, {metres} m) — errands pay cash";
        }
    }

    /// <summary>The item's name for <paramref name="count"/> of them: "Key" and "Keys", "Cargo box" and "Cargo boxes", "Bag of rice" and "Bags of rice", "Fish" and "Fish".</summary>
    public static string Plural(string item, int count)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (count == 1 || item.Length == 0)
        {
            return item;
        }

        // "Bag of rice": the word before " of " is the one that counts.
        var of = item.IndexOf(" of ", StringComparison.Ordinal);
        if (of > 0)
        {
            return Plural(item[..of], count) + item[of..];
        }

        if (item.EndsWith("fish", StringComparison.OrdinalIgnoreCase))
        {
            return item;
        }

        return item.EndsWith('s') || item.EndsWith('x') || item.EndsWith("sh", StringComparison.Ordinal) || item.EndsWith("ch", StringComparison.Ordinal) ? item + "es" : item + "s";
    }

    private bool Changed(int state, int giver, int count, int distance)
    {
        if (state == _state && giver == _giver && count == _count && distance == _distance)
        {
            return false;
        }

        _state = state;
        _giver = giver;
        _count = count;
        _distance = distance;
        return true;
    }
}
