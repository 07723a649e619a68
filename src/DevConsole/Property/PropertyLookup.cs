using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>Finding the property of a scene for the console, numbered the way the town names them (1 first).</summary>
public static class PropertyLookup
{
    /// <summary>The words of a <c>NAME list | NAME buy N</c> command: null when well formed, else the reason, or <paramref name="usage"/> when the words do not fit.</summary>
    public static string? CheckListOrBuy(CommandArgs args, string usage)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 1 && args[0].Equals("list", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (args.Count == 2 && args[0].Equals("buy", StringComparison.OrdinalIgnoreCase))
        {
            return Arguments.TryWhole(args[1], out _, out var error) ? null : error;
        }

        return usage;
    }

    /// <summary>The behaviours of type <typeparamref name="T"/> whose objects are named PREFIX 1, PREFIX 2, … in number order; others after them by name.</summary>
    public static List<T> Numbered<T>(World world, string prefix)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(world);
        var all = world.FindAll<T>();
        return [.. all.OrderBy(b => Number(b.SceneObject.Name, prefix)).ThenBy(b => b.SceneObject.Name, StringComparer.Ordinal)];
    }

    /// <summary>Item N (1-based) of a list, or null with the reason.</summary>
    public static T? Pick<T>(List<T> items, string word, string what, out string error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(items);
        error = string.Empty;
        if (!Arguments.TryWhole(word, out var n, out error))
        {
            return null;
        }

        if (items.Count == 0)
        {
            error = $"there is no {what} in this scene";
            return null;
        }

        if (n < 1 || n > items.Count)
        {
            error = $"{what} {n} does not exist (1 to {items.Count})";
            return null;
        }

        return items[n - 1];
    }

    /// <summary>The shop named (start of its keeper's name, any case), or the one whose panel is shown.</summary>
    public static NPCShop? Shop(World world, string name, out string error)
    {
        ArgumentNullException.ThrowIfNull(world);
        error = string.Empty;
        var shops = world.FindAll<NPCShop>();
        if (shops.Count == 0)
        {
            error = "there is no shop in this scene";
            return null;
        }

        if (name.Length > 0)
        {
            foreach (var shop in shops)
            {
                if (shop.SceneObject.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase))
                {
                    return shop;
                }
            }

            error = $"no shop called '{name}' (shops: {string.Join(", ", shops.Select(s => s.SceneObject.Name))})";
            return null;
        }

        foreach (var ui in world.FindAll<ShopUIManager>())
        {
            if (ui.IsActiveAndEnabled && ui.npcShop.IsAlive())
            {
                return ui.npcShop;
            }
        }

        error = $"no shop panel is open; name a shop ({string.Join(", ", shops.Select(s => s.SceneObject.Name))})";
        return null;
    }

    private static int Number(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
}
