using FortuneIsland.Platform.UI;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>type TEXT</c>: types into the focused input field through the scripted input, so the text
/// arrives next frame and the field's own rules (digits only, length) apply. With no field
/// focused, the only shown one takes the focus.
/// </summary>
public sealed class TypeCommand : ConsoleCommand
{
    public TypeCommand()
        : base("type", "type TEXT", "type into the focused input field (next frame)")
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
        if (context.Input is null)
        {
            context.Fail("type: this world has no scripted input");
            return;
        }

        var field = FocusField(context, "type");
        if (field is null)
        {
            return;
        }

        context.Input.Type(args.Rest);
        context.Print($"typing '{args.Rest}' into '{field.Name}'");
    }

    /// <summary>The focused input field; with none focused, the only shown one, given the focus. Null (and a failure) otherwise.</summary>
    internal static InputField? FocusField(CommandContext context, string command)
    {
        var canvas = context.World.Canvas;
        var field = canvas.Focused as InputField;
        if (field is null || !field.CanInteract)
        {
            var shown = context.World.FindAll<InputField>().FindAll(f => f.CanInteract);
            if (shown.Count != 1)
            {
                context.Fail(shown.Count == 0 ? $"{command}: no input field is shown" : $"{command}: no input field has the focus and {shown.Count} are shown");
                return null;
            }

            field = shown[0];
            canvas.Focus(field);
        }

        return field;
    }
}
