using FortuneIsland.Platform.UI;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>press BUTTON-TEXT</c>: clicks the one shown button with that caption, as the pointer would.
/// The exact caption wins; otherwise a caption that differs only in case. A button behind a
/// modal panel cannot be pressed.
/// </summary>
public sealed class PressCommand : ConsoleCommand
{
    public PressCommand()
        : base("press", "press BUTTON-TEXT", "click the shown button with this caption")
    {
    }

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Rest.Length == 0 ? UsageError() : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var caption = args.Rest;
        var shown = context.World.FindAll<Button>().FindAll(b => b.IsShown);
        var found = shown.FindAll(b => string.Equals(b.Caption, caption, StringComparison.Ordinal));
        if (found.Count == 0)
        {
            found = shown.FindAll(b => string.Equals(b.Caption, caption, StringComparison.OrdinalIgnoreCase));
        }

        if (found.Count == 0)
        {
            context.Fail($"press: no shown button reads '{caption}'");
            return;
        }

        // A modal panel (the pause menu, a question) keeps the buttons below it from a press, as from the pointer.
        var canvas = context.World.Canvas;
        var open = found.FindAll(canvas.TakesInput);
        if (open.Count == 0)
        {
            context.Fail($"press: the button '{found[0].Caption}' is behind the panel '{canvas.ModalPanel?.Name}'");
            return;
        }

        found = open;

        if (found.Count > 1)
        {
            context.Fail($"press: {found.Count} shown buttons read '{caption}'");
            return;
        }

        var button = found[0];
        if (!button.Interactable)
        {
            context.Fail($"press: the button '{button.Caption}' is not interactable");
            return;
        }

        button.Click();
        context.Print($"pressed '{button.Caption}'");
    }
}
