/*
 * Shows, changes or resets the player's settings from the console. Check tests the words with
 * TryAction and TryBinding or against a number range, and Run parses them again without looking
 * for failure, so it must only get words that Check has passed. Each change builds a new settings
 * value from the store's current one and hands it to SettingsStore.Set, which leaves the settings
 * not named as they were.
 */
using System.Globalization;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.DevConsole.Settings;

/// <summary>
/// <c>settings</c> prints the player's settings; <c>settings scale N</c>, <c>settings master N</c>,
/// <c>settings music N</c> and <c>settings effects N</c> change the UI scale and the volumes in
/// percent; <c>settings bind ACTION KEY</c> puts an action on a key, a mouse button
/// (<c>MouseLeft</c>, <c>MouseRight</c>, <c>MouseMiddle</c>) or a gamepad button
/// (<c>pad:A</c>); <c>settings reset</c> puts every setting back. Each change is applied and
/// saved as the settings panel would.
/// </summary>
public sealed class SettingsCommand : ConsoleCommand
{
    /// <summary>
    /// Matched exactly, so in lower case only. A word added here needs its own arm in the switch in
    /// Run, or it would change the effects volume.
    /// </summary>
    private static readonly string[] Percents = ["scale", "master", "music", "effects"];

    public SettingsCommand()
        : base("settings", "settings | settings scale|master|music|effects N | settings bind ACTION KEY | settings reset", "show or change the settings (UI scale, volumes, bindings)")
    {
    }

    public override IReadOnlyList<string> FirstWords => [.. Percents, "bind", "reset"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0 || (args.Count == 1 && args[0] == "reset"))
        {
            return null;
        }

        if (args.Count == 2 && Array.IndexOf(Percents, args[0]) >= 0)
        {
            // The scale's limits are the first and last entries of UiScales, which must therefore
            // stand in rising order. A whole number between two entries is accepted too.
            var (min, max) = args[0] == "scale" ? (SettingsMenu.UiScales[0], SettingsMenu.UiScales[^1]) : (0, 100);
            return int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
                ? null
                : $"{args[0]} is a whole number from {min} to {max}";
        }

        if (args.Count == 3 && args[0] == "bind")
        {
            if (!TryAction(args[1], out _))
            {
                return $"no rebindable action '{args[1]}' (known: {string.Join(", ", ControlBindings.Rebindable)})";
            }

            return TryBinding(args[2], out _) ? null : $"'{args[2]}' is not a key, MouseLeft/MouseRight/MouseMiddle or pad:BUTTON";
        }

        return UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var store = SettingsStore.For(context.World);
        var s = store.Current;
        if (args.Count == 0)
        {
            // The effective scale is a factor, shown in percent beside the chosen one: 1.25 prints
            // as 125 %.
            context.Print($"UI scale {s.UiScale} % (the HUD at {MathF.Round(context.World.Canvas.EffectiveUiScale * 100f)} %) · master {s.MasterVolume} % · music {s.MusicVolume} % · effects {s.EffectsVolume} %");
            // Nothing is printed unless the limit has an A. With a B the line names both elements,
            // and without one it speaks of the screen's edge.
            if (context.World.Canvas.HudLimit is { A: { } a } limit)
            {
                context.Print(limit.B is { } b ? $"the HUD grows until '{a.Name}' would meet '{b.Name}'" : $"the HUD grows until '{a.Name}' would leave the screen");
            }

            foreach (var action in ControlBindings.Rebindable)
            {
                context.Print($"{action}: {Describe(s.Bindings.KeyboardOf(action))} · {Describe(s.Bindings.GamepadOf(action))}");
            }

            return;
        }

        if (args[0] == "reset")
        {
            // A new GameSettings replaces the whole value, key bindings included.
            store.Set(new GameSettings());
            context.Print("settings back to the defaults");
            return;
        }

        if (args[0] == "bind")
        {
            TryAction(args[1], out var action);
            TryBinding(args[2], out var binding);
            store.Set(s with { Bindings = s.Bindings.With(action, binding) });
            context.Print($"{action} is on {Describe(binding)}");
            return;
        }

        // Parse would throw on a bad number; Check has already tried the word with the same style
        // and culture.
        var v = int.Parse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        store.Set(args[0] switch
        {
            "scale" => s with { UiScale = v },
            "master" => s with { MasterVolume = v },
            "music" => s with { MusicVolume = v },
            _ => s with { EffectsVolume = v },
        });
        context.Print($"{args[0]} set to {v} %");
    }

    /// <summary>
    /// A name must pass three tests: it parses as an action, it is not a bare number (which
    /// Enum.TryParse would take as a value), and it is in the Rebindable list.
    /// </summary>
    private static bool TryAction(string name, out InputAction action) =>
        Enum.TryParse(name, ignoreCase: true, out action) && !int.TryParse(name, out _) && Array.IndexOf(ControlBindings.Rebindable, action) >= 0;

    /// <summary>
    /// Tries a gamepad button, then a mouse button, then a key. A word starting with "pad:" is
    /// settled in the first step and is not tried as a key.
    /// </summary>
    private static bool TryBinding(string name, out InputBinding binding)
    {
        binding = default;
        if (name.StartsWith("pad:", StringComparison.OrdinalIgnoreCase))
        {
            var pad = name[4..];
            foreach (var b in Enum.GetValues<GamepadButton>())
            {
                // Either name of a button will do, so the enum name works as well as the one
                // KeyNames gives.
                if (string.Equals(b.ToString(), pad, StringComparison.OrdinalIgnoreCase) || string.Equals(KeyNames.Of(b), pad, StringComparison.OrdinalIgnoreCase))
                {
                    binding = InputBinding.Of(b);
                    return true;
                }
            }

            return false;
        }

        // The first five letters are cut off, so "MouseLeft" is looked up as "Left". A word that
        // names no mouse button goes on to the key test below.
        if (name.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase) && Enum.TryParse<MouseButton>(name[5..], ignoreCase: true, out var mouse) && !int.TryParse(name[5..], out _))
        {
            binding = InputBinding.Of(mouse);
            return true;
        }

        // Key.None is refused so that an action cannot be bound to no key by name.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && !int.TryParse(name, out _))
        {
            binding = InputBinding.Of(key);
            return true;
        }

        return false;
    }

    private static string Describe(InputBinding b) => ControlBindings.Describe(b);
}
