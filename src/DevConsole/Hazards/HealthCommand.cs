/*
 * Changes an object's health from the console, with one class serving three commands: the Kind
 * given to the constructor picks the name, the usage text and the behaviour. Check needs no world:
 * it passes any words for heal and kill, and wants a number above 0 for damage. Run expects words
 * that Check accepts, finds the target through GameLookup, then acts on its health component and
 * prints the health that results.
 */
using System.Numerics;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>heal [TARGET]</c>, <c>damage N [TARGET]</c> and <c>kill [TARGET]</c>: the health of the
/// player (or of the object named), through its <see cref="Hazards.HealthComponent"/>. A kill
/// declares the death at once. A player without health dies by <see cref="Money.PlayerStats.Die"/>.
/// </summary>
public sealed class HealthCommand : ConsoleCommand
{
    private readonly Kind _kind;

    public HealthCommand(Kind kind)
        : base(NameOf(kind), UsageOf(kind), SummaryOf(kind)) => _kind = kind;

    public enum Kind
    {
        Heal,
        Damage,
        Kill,
    }

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (_kind != Kind.Damage)
        {
            return null;
        }

        if (args.Count == 0)
        {
            return UsageError();
        }

        if (!Arguments.TryNumber(args[0], out var amount, out var error))
        {
            return error;
        }

        return amount > 0f ? null : $"the damage must be above 0, not {args[0]}";
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        // For damage the first word is the number, so the target's name starts after it; for heal
        // and kill all the words are the name.
        var name = _kind == Kind.Damage ? args.From(1) : args.Rest;
        var target = GameLookup.Target(context.World, name, out var error);
        if (target is null)
        {
            context.Fail($"{Name}: {error}");
            return;
        }

        var health = GameLookup.Health(target);
        if (health is null)
        {
            var stats = GameLookup.Stats(context.World);
            // Only kill can go on without a health component, and only when the target is the
            // player's own object; heal and damage, or a kill aimed at something else, fail below.
            if (_kind == Kind.Kill && stats is not null && stats.SceneObject == target)
            {
                stats.Die();
                context.Print("the player died");
                return;
            }

            context.Fail($"{Name}: '{target.Name}' has no HealthComponent");
            return;
        }

        switch (_kind)
        {
            case Kind.Heal:
                // Adds just the gap to the maximum: at 30 of 100 it adds 70.
                health.AddHealth(health.MaxHealth - health.Health);
                health.CheckHealthState();
                break;
            case Kind.Damage:
                if (health.IsDead)
                {
                    context.Fail($"damage: '{target.Name}' is already dead");
                    return;
                }

                // The result is ignored because Check has already parsed this same word and found
                // it above 0.
                Arguments.TryNumber(args[0], out var amount, out _);
                health.DoDamage(amount, Vector3.Zero);
                break;
            default:
                if (health.IsDead)
                {
                    context.Fail($"kill: '{target.Name}' is already dead");
                    return;
                }

                // Deals the larger of the two values, so an object holding 150 with a maximum of
                // 100 takes 150 rather than 100.
                health.DoDamage(MathF.Max(health.Health, health.MaxHealth), Vector3.Zero);
                health.CheckHealthState();
                break;
        }

        context.Print($"health = {Arguments.Show(health.Health)}");
    }

    /// <summary>
    /// These three are static because the constructor calls them for the base arguments, before the
    /// instance exists. Their last arm stands for Kill, as does the default case in Run.
    /// </summary>
    private static string NameOf(Kind kind) => kind switch
    {
        Kind.Heal => "heal",
        Kind.Damage => "damage",
        _ => "kill",
    };

    private static string UsageOf(Kind kind) => kind switch
    {
        Kind.Heal => "heal [TARGET]",
        Kind.Damage => "damage N [TARGET]",
        _ => "kill [TARGET]",
    };

    private static string SummaryOf(Kind kind) => kind switch
    {
        Kind.Heal => "restore full health to the player or the object named",
        Kind.Damage => "hurt the player or the object named by N",
        _ => "kill the player or the object named",
    };
}
