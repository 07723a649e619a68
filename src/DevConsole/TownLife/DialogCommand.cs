/*
 * Steps or ends one running conversation per call. Run searches the DialogManager objects first
 * and the SeparatedDialogSystem objects after them, passes over finished ones, acts on the first
 * still running and returns. If neither search finds one, the command fails.
 */
using FortuneIsland.Game.Town;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>dialog next</c> and <c>dialog skip</c>: move the conversation on screen on by one step (the
/// tutorial's Next, or hurrying the typed conversation), or end it at once. The click-through
/// conversation goes first when both run.
/// </summary>
public sealed class DialogCommand : ConsoleCommand
{
    public DialogCommand()
        : base("dialog", "dialog next | dialog skip", "move the conversation on screen on, or end it")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["next", "skip"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The count is tested first, so the word is not read when there is none.
        return args.Count == 1 && args[0] is "next" or "skip" ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var skip = args[0] == "skip";
        foreach (var manager in context.World.FindAll<DialogManager>())
        {
            if (manager.dialogFinished)
            {
                continue;
            }

            if (skip)
            {
                manager.Skip();
            }
            else
            {
                manager.NextDialog();
            }

            context.Print(manager.dialogFinished
                ? $"dialog '{manager.Name}' finished; the controls are back"
                : $"dialog '{manager.Name}' line {manager.currentDialogIndex + 1} of {manager.dialogLines.Length}");
            return;
        }

        foreach (var typed in context.World.FindAll<SeparatedDialogSystem>())
        {
            if (typed.Finished)
            {
                continue;
            }

            if (skip)
            {
                typed.Skip();
            }
            else
            {
                typed.Advance();
            }

            context.Print(typed.Finished
                ? $"dialog '{typed.Name}' finished"
                : $"dialog '{typed.Name}' line {typed.currentDialogIndex + 1} of {typed.dialogs.Length}");
            // Returning here keeps one command from moving several conversations at once.
            return;
        }

        context.Fail("no conversation is running");
    }
}
