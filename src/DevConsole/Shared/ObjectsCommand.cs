/*
 * Collects the active, undestroyed objects that match the filter, sorts them by name and prints
 * one line for each with its position, then a closing count. Sorting comes before the cut at
 * MaxListed, so a long list shows the first names in order and not whichever objects the world
 * holds first. No match is reported as a failure.
 */
using System.Text;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary><c>objects [TEXT]</c>: the scene's active objects by name and tag, those whose name or tag holds TEXT.</summary>
public sealed class ObjectsCommand : ConsoleCommand
{
    /// <summary>A town has hundreds of objects (every widget is one): past this many, narrow the list.</summary>
    public const int MaxListed = 200;

    public ObjectsCommand()
        : base("objects", "objects [TEXT]", "list the scene's objects by name and tag (those whose name or tag holds TEXT)")
    {
    }

    public override bool Reports => true;

    public override string? Check(CommandArgs args) => null;

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        // Empty text means no filter; otherwise the whole text is sought as one piece, ignoring
        // case.
        var filter = args.Rest;
        var found = new List<SceneObject>();
        foreach (var o in context.World.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            if (filter.Length == 0 || o.Name.Contains(filter, StringComparison.OrdinalIgnoreCase) || o.Tag.Contains(filter, StringComparison.OrdinalIgnoreCase))
            {
                found.Add(o);
            }
        }

        if (found.Count == 0)
        {
            context.Fail(filter.Length == 0 ? "objects: the scene is empty" : $"objects: no object's name or tag holds '{filter}'{NearestNames.Suggestion(filter, GameLookup.NamesAndTags(context.World))}");
            return;
        }

        // Names that differ only in case compare as equal, and the sort does not promise to keep
        // the order of equal names.
        found.Sort(static (a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
        // With 250 matches, 200 lines are printed and the last line tells of all 250; with exactly
        // 200, all are printed and the plain count follows.
        for (var i = 0; i < found.Count && i < MaxListed; i++)
        {
            var o = found[i];
            var line = new StringBuilder(o.Name);
            if (!string.IsNullOrEmpty(o.Tag) && !string.Equals(o.Tag, "Untagged", StringComparison.Ordinal))
            {
                line.Append(" [").Append(o.Tag).Append(']');
            }

            line.Append(" at ").Append(Arguments.Show(o.Transform.Position));
            context.Print(line.ToString());
        }

        context.Print(found.Count > MaxListed
            ? $"{found.Count} objects, the first {MaxListed} shown; narrow the list with objects TEXT"
            : $"{found.Count} {(found.Count == 1 ? "object" : "objects")}");
    }
}
