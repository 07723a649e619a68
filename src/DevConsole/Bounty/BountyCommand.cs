/*
 * Lists, spawns and kills the criminals of the scene's police board. Check judges only the shape
 * of the line; Run finds the board and passes it to List, Spawn or Kill, which test names against
 * the board's current state. Spawn and Kill share IndexOf, which turns typed text into a position
 * in bountyNames. That list's own spelling is then used to look up active and completed bounties.
 */
using System.Numerics;
using FortuneIsland.Game.Bounty;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>bounty list</c>, <c>bounty spawn NAME</c> and <c>bounty kill [NAME]</c>: the police board's
/// wanted list with each name's state, a criminal spawned as if chosen on the board, and the
/// hunted criminal (or the one named) killed through its health, so the reward and the
/// completion follow as in a fight.
/// </summary>
public sealed class BountyCommand : ConsoleCommand
{
    private static readonly string[] Words = ["list", "spawn", "kill"];

    public BountyCommand()
        : base("bounty", "bounty list | bounty spawn NAME | bounty kill [NAME]", "the wanted list, spawn a criminal, kill the hunted one")
    {
    }

    public override IReadOnlyList<string> FirstWords => Words;

    /// <summary>
    /// The first word is matched in any case. The name after "kill" is optional and may have
    /// several words, so its count is not limited.
    /// </summary>
    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return UsageError();
        }

        return args[0].ToUpperInvariant() switch
        {
            "LIST" => args.Count == 1 ? null : UsageError(),
            "SPAWN" => args.Count >= 2 ? null : "usage: bounty spawn NAME",
            "KILL" => null,
            _ => UsageError(),
        };
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        // Inactive objects are searched too, so a board that is switched off is still found.
        var board = context.World.FindFirst<PoliceNPC>(includeInactive: true);
        if (board is null)
        {
            context.Fail("bounty: there is no police board in this scene");
            return;
        }

        switch (args[0].ToUpperInvariant())
        {
            case "LIST":
                List(context, board);
                break;
            case "SPAWN":
                Spawn(context, board, args.From(1));
                break;
            default:
                // From(1) joins the remaining words with single spaces, so a name with spaces
                // needs no quotes. A bare "kill" gives an empty string, which Kill takes as no
                // name.
                Kill(context, board, args.From(1));
                break;
        }
    }

    private static void List(CommandContext context, PoliceNPC board)
    {
        if (board.bountyNames.Count == 0)
        {
            context.Print("the wanted list is empty");
            return;
        }

        var player = GameLookup.Player(context.World);
        foreach (var name in board.bountyNames)
        {
            string state;
            // Completion is tested first, so a completed name is reported as such even if it still
            // has an entry among the active ones.
            if (board.CompletedBounties.Contains(name))
            {
                state = "completed";
            }
            else if (board.activeBounties.TryGetValue(name, out var criminal) && criminal.IsAlive())
            {
                state = player is null ? "active" : $"active, {Arguments.Show(Vector3.Distance(player.Transform.Position, criminal.Transform.Position))} m away";
            }
            else
            {
                state = "wanted";
            }

            context.Print($"{name}: {state}");
        }
    }

    private static void Spawn(CommandContext context, PoliceNPC board, string wanted)
    {
        var index = IndexOf(board, wanted);
        if (index < 0)
        {
            context.Fail($"bounty: '{wanted}' is not on the wanted list ({string.Join(", ", board.bountyNames)})");
            return;
        }

        // Take the board's spelling, since the typed name may differ in case and the lookups below
        // use this one.
        var name = board.bountyNames[index];
        if (board.CompletedBounties.Contains(name))
        {
            context.Fail($"bounty: {name} is completed and can no longer be chosen");
            return;
        }

        if (board.IsActive(name))
        {
            context.Fail($"bounty: {name} is already being hunted");
            return;
        }

        // SelectCurrentBounty takes no argument, so the choice is handed over through the index,
        // which must be set first. Its effect is then checked with IsActive.
        board.currentBountyIndex = index;
        board.SelectCurrentBounty();
        if (!board.IsActive(name))
        {
            context.Fail($"bounty: {name} could not be spawned (see the log)");
            return;
        }

        context.Print($"spawned {name} at {Arguments.Show(board.activeBounties[name].Transform.Position)}");
    }

    private static void Kill(CommandContext context, PoliceNPC board, string wanted)
    {
        SceneObject? criminal = null;
        string? name = null;
        if (wanted.Length > 0)
        {
            var index = IndexOf(board, wanted);
            // An unknown name, one that is not active and one whose object is gone all leave
            // criminal null and end in the same refusal below.
            if (index >= 0 && board.activeBounties.TryGetValue(board.bountyNames[index], out var found) && found.IsAlive())
            {
                (name, criminal) = (board.bountyNames[index], found);
            }
        }
        else
        {
            // The one the marker is on, else the only one being hunted.
            var marked = board.bountyNavigation?.target;
            // The first live criminal is kept as a fallback, and only the marked one can replace
            // it. With A, B and C alive and the marker on B, A is taken, then B, and C is passed
            // over. With no marker, A stays.
            foreach (var (n, o) in board.activeBounties)
            {
                if (o.IsAlive() && (criminal is null || (marked is not null && o.Transform == marked)))
                {
                    (name, criminal) = (n, o);
                }
            }
        }

        if (criminal is null || name is null)
        {
            context.Fail(wanted.Length > 0 ? $"bounty: {wanted} is not being hunted" : "bounty: no criminal is being hunted");
            return;
        }

        var health = criminal.Get<HealthComponent>();
        if (health is null)
        {
            context.Fail($"bounty: {name} has no HealthComponent");
            return;
        }

        // IsAlive and IsDead are separate tests: a criminal that passed the first can still have a
        // health component that reports death.
        if (health.IsDead)
        {
            context.Fail($"bounty: {name} is already dead");
            return;
        }

        // The larger value covers health above its maximum: 150 of 100 deals 150, while 40 of 100
        // deals 100. The state check must follow the damage to see the lowered health.
        health.DoDamage(MathF.Max(health.Health, health.MaxHealth), Vector3.Zero);
        health.CheckHealthState();
        context.Print($"{name} is dead");
    }

    /// <summary>
    /// An exact match wins over one that differs in case. In a list of "Rex" and "rex", "rex" gives
    /// 1, while "REX" gives 0, the first loose match. No match gives -1, which callers must test
    /// before indexing.
    /// </summary>
    private static int IndexOf(PoliceNPC board, string wanted)
    {
        var names = board.bountyNames;
        var index = names.IndexOf(wanted);
        if (index >= 0)
        {
            return index;
        }

        for (var i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], wanted, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }
}
