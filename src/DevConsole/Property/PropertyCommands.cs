/*
 * Hands one new instance of each property command to the caller's registry; a null registry throws
 * before anything is registered.
 */
namespace FortuneIsland.DevConsole;

/// <summary>The console commands of property and income.</summary>
public static class PropertyCommands
{
    public static void Register(CommandRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(new HousesCommand());
        registry.Register(new ForSaleCommand());
        registry.Register(new WellsCommand());
        registry.Register(new WifeCommand());
        registry.Register(new ShopCommand());
        registry.Register(new HarborCommand());
    }
}
