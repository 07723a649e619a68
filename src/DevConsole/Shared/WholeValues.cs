using FortuneIsland.Game.Money;

namespace FortuneIsland.DevConsole;

/// <summary>The whole-number figures the console sets: the carried money, the bank balance and the day.</summary>
public static class WholeValues
{
    /// <summary>The clock keeps its seconds in a saved float; past this day a minute no longer shows.</summary>
    public const int MaxDay = 100_000;

    public static readonly WholeValue[] Table =
    [
        // Changed only through AddMoney and DeductMoney, so the label, the bank's cash-on-hand mirror
        // and the till follow as in play; a change past either end is refused, not cut short.
        new(
            "money",
            "add to (N may be negative) or set the money the player carries",
            CanAdd: true,
            CheckSet: static n => n < 0 ? "the money cannot be set below 0" : null,
            Missing: "no PlayerStats in this scene",
            Get: static w => GameLookup.Stats(w)?.totalMoney,
            CheckTarget: static (target, now) => target switch
            {
                < 0 => $"cannot take {now - target}, the player carries only {now}",
                > int.MaxValue => $"the player cannot carry more than {int.MaxValue}",
                _ => null,
            },
            Set: static (w, target) =>
            {
                var stats = GameLookup.Stats(w)!;
                var change = (long)target - stats.totalMoney;
                if (change > 0)
                {
                    stats.AddMoney((int)change);
                }
                else if (change < 0)
                {
                    stats.DeductMoney((int)-change);
                }
            }),

        // The balance lives only in the account (and the save file).
        new(
            "bank",
            "set the bank balance (0 or more)",
            CanAdd: false,
            CheckSet: static n => n < 0 ? "the balance cannot be set below 0" : null,
            Missing: "no BankAccount in this scene",
            Get: static w => GameLookup.Bank(w)?.PlayerBalance,
            CheckTarget: static (_, _) => null,
            Set: static (w, target) =>
            {
                GameLookup.Bank(w)!.SetPlayerBalance(target);
                w.FindFirst<BankUI>()?.UpdateUI();
            }),

        // The clock's seconds move with the day at the same time of day, or the clock would count
        // the days up again (or never) on its next frame.
        new(
            "day",
            $"go to day N (1 to {MaxDay}) at the same time of day",
            CanAdd: false,
            CheckSet: static n => n is < 1 or > MaxDay ? $"the day must be from 1 to {MaxDay}, not {n}" : null,
            Missing: "no running clock in this scene",
            Get: static w => GameLookup.Clock(w) is { dayDuration: > 0f } clock ? clock.currentDay : null,
            CheckTarget: static (_, _) => null,
            Set: static (w, day) =>
            {
                var clock = GameLookup.Clock(w)!;
                var length = (double)clock.dayDuration;
                var timeOfDay = Math.Clamp(clock.TimeElapsedPrecise - ((clock.currentDay - 1) * length), 0, length * 0.999999);
                clock.timeElapsed = (float)(((day - 1) * length) + timeOfDay);
                clock.currentDay = day;
            }),
    ];
}
