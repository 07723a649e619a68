using System.Numerics;
using FortuneIsland.Game.Hazards;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>explode NAME</c>: blows up the object named (a car): its health is emptied, so its death
/// runs as in play (explosion, fire, coins); one without health but with an explosion goes off directly.
/// </summary>
public sealed class ExplodeCommand : ConsoleCommand
{
    public ExplodeCommand()
        : base("explode", "explode NAME", "blow up the car (or other object) named")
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
        var target = GameLookup.Named(context.World, args.Rest);
        if (target is null)
        {
            context.Fail($"explode: no object named or tagged '{args.Rest}'");
            return;
        }

        var effect = target.Get<ExplosionEffect>();
        if (effect is null)
        {
            context.Fail($"explode: '{target.Name}' cannot explode");
            return;
        }

        if (effect.hasExploded)
        {
            context.Fail($"explode: '{target.Name}' has already exploded");
            return;
        }

        var health = target.Get<HealthComponent>();
        if (health is not null && target.Get<HealthListener>() is not null)
        {
            health.DoDamage(MathF.Max(health.Health, health.MaxHealth), Vector3.Zero);
            health.CheckHealthState();
        }

        if (!effect.hasExploded)
        {
            // No listener (or it has not started yet): set it off directly.
            effect.TriggerExplosion();
        }

        context.Print($"explode: '{target.Name}' blew up");
    }
}
