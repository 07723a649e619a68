/*
 * Lists the registered scenes or loads one by name. Check ties each word count to one form, and
 * Run then tells the forms apart by the count alone, so a new form with one or two words needs a
 * change in both.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary><c>scene load NAME</c>, <c>scene list</c>: the registered scenes, and moving to one of them.</summary>
public sealed class SceneCommand : ConsoleCommand
{
    public SceneCommand()
        : base("scene", "scene load NAME | scene list", "load a registered scene by its exact name, or list the scenes")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["load", "list"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // A "load" without a name, or a "list" with one, falls through to the usage text. Whether
        // the scene exists is left to Run, which has the world to ask.
        return args.Count switch
        {
            1 when string.Equals(args[0], "list", StringComparison.OrdinalIgnoreCase) => null,
            2 when string.Equals(args[0], "load", StringComparison.OrdinalIgnoreCase) => null,
            _ => UsageError(),
        };
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var scenes = context.World.Scenes;
        if (args.Count == 1)
        {
            foreach (var name in scenes.Names)
            {
                context.Print(string.Equals(name, scenes.ActiveScene, StringComparison.Ordinal) ? $"{name} (open)" : name);
            }

            return;
        }

        var wanted = args[1];
        // Asked before Load, so an unknown name leaves the open scene alone and the reply shows
        // the names that exist.
        if (!scenes.CanLoad(wanted))
        {
            context.Fail($"no scene named '{wanted}' (known: {string.Join(", ", scenes.Names)})");
            return;
        }

        scenes.Load(wanted);
        context.Print($"loading scene '{wanted}'");
    }
}
