/*
 * Prints the survival checklist and, when asked, first presses one item's button on the scene's
 * SurvivalMissionManager. Check can only judge the form of the item number, as it has no world;
 * Run compares it with the real item count. Both forms of the command end in the same listing, so
 * a selection is followed by the state it led to.
 */
using System.Globalization;
using FortuneIsland.Game.Missions;

namespace FortuneIsland.DevConsole;

/// <summary><c>checklist</c> shows the survival checklist; <c>checklist select N</c> presses item N's button.</summary>
public sealed class ChecklistCommand : ConsoleCommand
{
    public ChecklistCommand()
        : base("checklist", "checklist | checklist select N", "the survival checklist: its items, or choose the one to look for")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["select"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return null;
        }

        if (args.Count != 2 || args[0] != "select")
        {
            return UsageError();
        }

        // NumberStyles.None takes digits only, so "+2", "-1" and "2.5" are refused here, as are 0
        // and a number too large for an int.
        return int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 ? null : $"'{args[1]}' is not an item number (1, 2, ...)";
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var checklist = context.World.FindFirst<SurvivalMissionManager>();
        if (checklist is null)
        {
            context.Fail("checklist: no survival checklist in this scene");
            return;
        }

        var items = checklist.missionItems;
        if (args.Count == 2)
        {
            var n = int.Parse(args[1], NumberStyles.None, CultureInfo.InvariantCulture);
            if (n > items.Count)
            {
                context.Fail($"checklist: there are {items.Count} items, not {n}");
                return;
            }

            // Items are numbered from 1 on screen and from 0 in the list: "select 3" presses the
            // button of index 2.
            checklist.OnItemButtonClicked(n - 1);
        }

        for (var i = 0; i < items.Count; i++)
        {
            var next = i == checklist.currentItemIndex ? "  <- next" : string.Empty;
            context.Print($"{i + 1}. [{(items[i].collected ? "x" : " ")}] {items[i].name}{next}");
        }

        // An index at or past the end points at no item, so no line above carried the arrow.
        if (checklist.currentItemIndex >= items.Count)
        {
            context.Print("every item found");
        }
    }
}
