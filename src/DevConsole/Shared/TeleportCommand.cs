/*
 * Moves the player to a typed point or to another object's position. Run finds the player first,
 * then settles the destination in one of two branches, each of which returns on failure, so the
 * player is moved only once the destination is accepted. The move and the velocity reset at the
 * end are shared by both branches.
 */
using System.Numerics;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.DevConsole;

/// <summary><c>teleport NAME-OR-TAG</c> or <c>teleport X Y Z</c>: puts the player at an object or a point.</summary>
public sealed class TeleportCommand : ConsoleCommand
{
    /// <summary>The farthest a point may be from the origin on each axis: the edge of any scene.</summary>
    public const float Limit = FortuneIsland.Game.Save.SaveLoadManager.MaxCoordinate;

    public TeleportCommand()
        : base("teleport", "teleport NAME-OR-TAG | teleport X Y Z", "move the player to an object (by name, else tag) or a point")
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
        var player = GameLookup.Player(world);
        if (player is null)
        {
            context.Fail("teleport: no object tagged 'Player' in this scene");
            return;
        }

        Vector3 position;
        string what;
        // Three words count as a point only if all three parse as numbers. Anything else is taken
        // whole as a name or tag, so a three-word name still works.
        if (args.Count == 3 && Arguments.TryNumber(args[0], out var x, out _) && Arguments.TryNumber(args[1], out var y, out _) && Arguments.TryNumber(args[2], out var z, out _))
        {
            position = new Vector3(x, y, z);
            // The finite tests are needed for NaN, which compares false with Limit and would pass
            // the range tests. A coordinate exactly at Limit is allowed.
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || MathF.Abs(x) > Limit || MathF.Abs(y) > Limit || MathF.Abs(z) > Limit)
            {
                context.Fail($"teleport: {Arguments.Show(position)} is beyond the edge of the world (each coordinate from -{Limit} to {Limit})");
                return;
            }

            what = Arguments.Show(position);
        }
        else
        {
            var target = GameLookup.Named(world, args.Rest);
            if (target is null)
            {
                context.Fail($"teleport: {GameLookup.NoObject(world, args.Rest)}");
                return;
            }

            if (target == player)
            {
                context.Fail("teleport: that is the player");
                return;
            }

            position = target.Transform.Position;
            what = $"'{target.Name}' {Arguments.Show(position)}";
        }

        player.Transform.Position = position;
        // A body moved by physics would keep its old speed after the jump, such as that of a fall,
        // so it is stopped. Kinematic bodies are left as they are.
        if (player.Get<RigidBody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
        }

        context.Print($"teleported to {what}");
    }
}
