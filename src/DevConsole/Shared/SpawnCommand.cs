/*
 * Finds a template by the whole argument text, works out a place from the player and asks the
 * world to build it there. An unknown name fails with the known names listed, before anything is
 * spawned.
 */
using System.Numerics;

namespace FortuneIsland.DevConsole;

/// <summary><c>spawn TEMPLATE</c>: spawns a registered template two units in front of the player (or at the origin).</summary>
public sealed class SpawnCommand : ConsoleCommand
{
    private const float Ahead = 2f;

    public SpawnCommand()
        : base("spawn", "spawn TEMPLATE", "spawn a template in front of the player")
    {
    }

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Count == 0 ? UsageError() : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var world = context.World;
        var template = world.Templates.Find(args.Rest);
        if (template is null)
        {
            var known = string.Join(", ", world.Templates.Names);
            context.Fail($"spawn: unknown template '{args.Rest}' (known: {(known.Length == 0 ? "none" : known)})");
            return;
        }

        var player = GameLookup.Player(world);
        // With the player at (10, 0, 5) and Forward (0, 0, 1), the place is (10, 0, 7). The
        // player's facing moves the place only; the object itself is spawned unrotated.
        var position = player is null ? Vector3.Zero : player.Transform.Position + (player.Transform.Forward * Ahead);
        var spawned = world.Spawn(template, position, Quaternion.Identity);
        // A template that was found can still yield no object, so the result is tested before its
        // name is read.
        if (spawned is null)
        {
            context.Fail($"spawn: template '{args.Rest}' built nothing");
            return;
        }

        context.Print($"spawned '{spawned.Name}' at {Arguments.Show(position)}");
    }
}
