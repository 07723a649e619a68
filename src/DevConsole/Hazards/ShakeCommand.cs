/*
 * Shakes the camera through the world's KameraShake, with a strength and a duration that may each
 * be left out from the right. Check holds the limits on both numbers; Run starts from the
 * defaults, overwrites those that were typed and does not test the ranges again, so it must be
 * given words that Check accepts.
 */
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary><c>shake [STRENGTH [SECONDS]]</c>: shakes the camera (0.3 units for 0.5 s unless given).</summary>
public sealed class ShakeCommand : ConsoleCommand
{
    private const float DefaultStrength = 0.3f;
    private const float DefaultSeconds = 0.5f;

    public ShakeCommand()
        : base("shake", "shake [STRENGTH [SECONDS]]", "shake the camera (0 to 5 units, 0 to 10 s)")
    {
    }

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count > 2)
        {
            return UsageError();
        }

        // Both ends of the range are allowed. The body is also entered when the number cannot be
        // read; TryNumber's error text, if there is one, then goes ahead of the range message.
        if (args.Count >= 1 && (!Arguments.TryNumber(args[0], out var strength, out var error) || strength < 0f || strength > 5f))
        {
            return error.Length > 0 ? error : $"the strength must be 0 to 5, not {args[0]}";
        }

        if (args.Count == 2 && (!Arguments.TryNumber(args[1], out var seconds, out var error2) || seconds < 0f || seconds > 10f))
        {
            return error2.Length > 0 ? error2 : $"the seconds must be 0 to 10, not {args[1]}";
        }

        return null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var strength = DefaultStrength;
        var seconds = DefaultSeconds;
        // With "shake 2" only the strength is replaced: 2 units for the default 0.5 s.
        if (args.Count >= 1)
        {
            Arguments.TryNumber(args[0], out strength, out _);
        }

        if (args.Count == 2)
        {
            Arguments.TryNumber(args[1], out seconds, out _);
        }

        var shaker = Singleton<KameraShake>.In(context.World);
        // A shaker that exists but is switched off is refused like a missing one, so success is
        // not reported for it.
        if (shaker is null || !shaker.IsActiveAndEnabled)
        {
            context.Fail("shake: this scene's camera has no shaker");
            return;
        }

        shaker.ShakeCamera(strength, seconds);
        context.Print($"shake: {Arguments.Show(strength)} for {Arguments.Show(seconds)} s");
    }
}
