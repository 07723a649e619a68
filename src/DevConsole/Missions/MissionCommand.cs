/*
 * Lists the quest givers and drives their errands as the player would, by Interact and by picking
 * up items. Each Run collects the givers afresh, sorted by name, and passes that one list to its
 * helpers, so the numbers printed and the numbers typed mean the same positions. Find turns the
 * typed words into a giver, and Describe and Known build the text. The usual order is start, give,
 * then talk, because give only fills the count and leaves the handing in to talk.
 */
using System.Globalization;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>mission list</c>, <c>mission start GIVER</c>, <c>mission talk GIVER</c>, <c>mission give [GIVER]</c>:
/// the quest givers and their errands. GIVER is a number from the list, the giver's object
/// name or the name the player knows them by.
/// </summary>
public sealed class MissionCommand : ConsoleCommand
{
    public MissionCommand()
        : base("mission", "mission list | mission start GIVER | mission talk GIVER | mission give [GIVER]", "the quest givers: list them, start or hand in an errand, or collect its items at once")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["list", "start", "talk", "give"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return UsageError();
        }

        // "give" passes with or without a name, since Run can choose the giver itself; "start" and
        // "talk" need at least one more word, and a name may take several.
        return args[0] switch
        {
            "list" => args.Count == 1 ? null : UsageError(),
            "start" or "talk" => args.Count >= 2 ? null : UsageError(),
            "give" => null,
            _ => UsageError(),
        };
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var world = context.World;
        var givers = Givers(world);
        if (givers.Count == 0)
        {
            context.Fail("mission: no quest givers in this scene");
            return;
        }

        switch (args[0])
        {
            case "list":
                List(context, givers);
                break;
            case "start":
                Start(context, givers, args.From(1));
                break;
            case "talk":
                // Talk has no conditions of its own: Interact is called whatever state the giver
                // is in, and the line printed afterwards shows where that left it. Find has
                // already reported the failure when it returns null.
                if (Find(context, givers, args.From(1)) is { } talked)
                {
                    talked.Interact();
                    context.Print(Describe(world, givers, talked));
                }

                break;
            // Check leaves only "give" for this case. Null tells Give that no giver was named.
            default:
                Give(context, givers, args.Count > 1 ? args.From(1) : null);
                break;
        }
    }

    /// <summary>The givers in a stable order: by object name.</summary>
    public static List<NPCMissionGiver> Givers(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = world.FindAll<NPCMissionGiver>();
        // Ordinal comparison keeps the numbering the same whatever the culture of the machine.
        // Changing this order changes which giver each typed number means.
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>
    /// Labels a giver with its number in the sorted list and, where the scene's MissionGuide has
    /// one, the name the player knows. The guide's two arrays are matched by index; a giver missing
    /// from them, or past the end of the names, is shown by its object name alone.
    /// </summary>
    private static string Known(World world, List<NPCMissionGiver> givers, NPCMissionGiver giver)
    {
        var guide = world.FindFirst<MissionGuide>();
        if (guide is not null)
        {
            var i = Array.IndexOf(guide.Givers, giver);
            if (i >= 0 && i < guide.GiverNames.Length)
            {
                return $"{givers.IndexOf(giver) + 1}. {guide.GiverNames[i]} ('{giver.Name}')";
            }
        }

        return $"{givers.IndexOf(giver) + 1}. '{giver.Name}'";
    }

    /// <summary>
    /// Tells a giver's state in one line, testing for a running mission first, then for an
    /// exhausted giver. Only after both is the current index used to look up the next mission, so
    /// that lookup is not made for a giver with none left.
    /// </summary>
    private static string Describe(World world, List<NPCMissionGiver> givers, NPCMissionGiver giver)
    {
        var who = Known(world, givers, giver);
        if (giver.CurrentMission is { } running)
        {
            // Without a MissionManager there is no count to read, and progress is shown as 0.
            var have = MissionManager.Instance?.GetProgress(running) ?? 0;
            return $"{who}: running '{running.missionName}' {have}/{running.itemCountRequired} {running.requiredItemName}, reward ${running.rewardAmount.ToString(CultureInfo.InvariantCulture)}";
        }

        if (giver.IsExhausted)
        {
            return $"{who}: every mission done";
        }

        var next = giver.missions[giver.currentMissionIndex];
        return $"{who}: next '{next.missionName}' ({next.itemCountRequired} {next.requiredItemName}, ${next.rewardAmount.ToString(CultureInfo.InvariantCulture)})";
    }

    private static void List(CommandContext context, List<NPCMissionGiver> givers)
    {
        foreach (var giver in givers)
        {
            context.Print(Describe(context.World, givers, giver));
            for (var i = 0; i < giver.missions.Length; i++)
            {
                var m = giver.missions[i];
                // The current index alone does not mean running, as the mission there may not have
                // been accepted yet. With index 1 of three missions the states read done, running,
                // waiting once it is accepted, and done, waiting, waiting before.
                var state = i < giver.currentMissionIndex ? "done" : giver.CurrentMission == m && i == giver.currentMissionIndex ? "running" : "waiting";
                context.Print($"   {i + 1}. {m.missionName}: {m.itemCountRequired} {m.requiredItemName}, ${m.rewardAmount.ToString(CultureInfo.InvariantCulture)} ({state})");
            }
        }
    }

    private static void Start(CommandContext context, List<NPCMissionGiver> givers, string which)
    {
        if (Find(context, givers, which) is not { } giver)
        {
            return;
        }

        // Start and talk both end in Interact, so a giver with an errand under way is turned back
        // here; otherwise start would act as a talk.
        if (giver.missionAssigned)
        {
            context.Fail($"mission: {Known(context.World, givers, giver)} already has '{giver.CurrentMission?.missionName}' running (mission give, then mission talk to hand it in)");
            return;
        }

        if (giver.IsExhausted)
        {
            context.Fail($"mission: {Known(context.World, givers, giver)} has no missions left");
            return;
        }

        giver.Interact();
        context.Print(Describe(context.World, givers, giver));
    }

    /// <summary>
    /// Completes the item count of a running mission without handing it in. A named giver must have
    /// a mission running; with no name, the first such giver in list order is taken. The work goes
    /// through the MissionManager, so nothing is picked up when there is none.
    /// </summary>
    private static void Give(CommandContext context, List<NPCMissionGiver> givers, string? which)
    {
        NPCMissionGiver? giver;
        if (which is null)
        {
            giver = givers.Find(g => g.CurrentMission is not null);
            if (giver is null)
            {
                context.Fail("mission: no mission is running (mission start GIVER)");
                return;
            }
        }
        else
        {
            giver = Find(context, givers, which);
            if (giver is null)
            {
                return;
            }

            if (giver.CurrentMission is null)
            {
                context.Fail($"mission: {Known(context.World, givers, giver)} has no mission running");
                return;
            }
        }

        var journal = MissionManager.Instance;
        if (journal is null)
        {
            context.Fail("mission: no MissionManager in this scene");
            return;
        }

        // The spawned items are picked up as the player would, so they leave the town; any still
        // missing (never spawned, or lost) are added to the count directly.
        var mission = giver.CurrentMission!;
        var picked = 0;
        foreach (var item in context.World.FindAll<CollectableItem>())
        {
            // Progress is read again before each item, so picking stops once the count is reached
            // and surplus items stay in the scene.
            if (journal.GetProgress(mission) >= mission.itemCountRequired)
            {
                break;
            }

            // Compared by reference: an item counts only if it holds this very mission object, not
            // another with the same contents.
            if (ReferenceEquals(item.missionData, mission))
            {
                item.PickUp();
                picked++;
            }
        }

        // Read after the pickups, so only the remainder is added. If 5 are needed, 1 is already
        // counted and two spawned items count one each, progress is 3 and the last 2 are added
        // here.
        var missing = mission.itemCountRequired - journal.GetProgress(mission);
        if (missing > 0)
        {
            journal.AddProgress(mission, missing);
        }

        context.Print($"'{mission.missionName}': {journal.GetProgress(mission)}/{mission.itemCountRequired} ({picked} picked up); go back to {Known(context.World, givers, giver)} (mission talk)");
    }

    /// <summary>
    /// Tries the words as a list number, then as an object name, then as a name from the guide,
    /// ignoring case for both names. A failure is reported here before null is returned, so callers
    /// just stop.
    /// </summary>
    private static NPCMissionGiver? Find(CommandContext context, List<NPCMissionGiver> givers, string which)
    {
        // Words made only of digits are settled here: out of range is an error, with no try as a
        // name. A number too large for an int does not parse and goes on to the name searches.
        if (int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            if (number >= 1 && number <= givers.Count)
            {
                return givers[number - 1];
            }

            context.Fail($"mission: there are {givers.Count} quest givers, not {which}");
            return null;
        }

        var byName = givers.Find(g => string.Equals(g.Name, which, StringComparison.OrdinalIgnoreCase));
        if (byName is not null)
        {
            return byName;
        }

        var guide = context.World.FindFirst<MissionGuide>();
        if (guide is not null)
        {
            // Stops at the shorter of the two arrays, and an empty giver slot is skipped even when
            // its name matches.
            for (var i = 0; i < guide.GiverNames.Length && i < guide.Givers.Length; i++)
            {
                if (string.Equals(guide.GiverNames[i], which, StringComparison.OrdinalIgnoreCase) && guide.Givers[i] is { } known)
                {
                    return known;
                }
            }
        }

        context.Fail($"mission: no quest giver '{which}' (mission list)");
        return null;
    }
}
