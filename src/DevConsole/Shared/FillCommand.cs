using FortuneIsland.Platform.UI;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>fill TEXT</c>: clears the focused input field and enters the text at once, by the field's
/// own rules, so a button pressed in the same frame reads it (<c>type</c> adds to what is there,
/// next frame, as keys do). With no field focused, the only shown one takes the focus.
/// </summary>
public sealed class FillCommand : ConsoleCommand
{
    public FillCommand()
        : base("fill", "fill TEXT", "replace the focused input field's text (at once)")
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
        if (TypeCommand.FocusField(context, "fill") is not { } field)
        {
            return;
        }

        field.Enter(args.Rest);
        context.Print($"'{field.Name}' reads '{field.Text}'");
    }
}
