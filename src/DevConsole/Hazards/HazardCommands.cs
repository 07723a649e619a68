/*
 * Adds the four hazard commands to the registry it is given, one new instance each, after refusing
 * a null registry.
 */
namespace FortuneIsland.DevConsole;

/// <summary>The hazards' commands: <c>airdrop</c>, <c>raid</c>, <c>explode</c> and <c>shake</c>.</summary>
public static class HazardCommands
{
    public static void Register(CommandRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(new AirDropCommand());
        registry.Register(new RaidCommand());
        registry.Register(new ExplodeCommand());
        registry.Register(new ShakeCommand());
    }
}
