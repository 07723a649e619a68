/*
 * Lists a shop's articles, or buys one of them, from the console. Check judges the words alone,
 * and Run reads them by index, so it needs words that Check has passed. Run then gets the shop and
 * the article from PropertyLookup and tests money and prefab before it calls BuyItem.
 */
using FortuneIsland.Game.Property;

namespace FortuneIsland.DevConsole;

/// <summary><c>shop list [SHOP]</c>, <c>shop buy N [SHOP]</c>: a shop's articles, bought as its slot buttons buy them.</summary>
public sealed class ShopCommand : ConsoleCommand
{
    public ShopCommand()
        : base("shop", "shop list [SHOP] | shop buy N [SHOP]", "list a shop's articles, or buy article N (the open shop, or the one named)")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["list", "buy"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count >= 1 && args[0].Equals("list", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        // More than two words are allowed because a shop's name may follow N. Whether N is in
        // range waits for Run, where the shop is known.
        if (args.Count >= 2 && args[0].Equals("buy", StringComparison.OrdinalIgnoreCase))
        {
            return Arguments.TryWhole(args[1], out _, out var error) ? null : error;
        }

        return UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var buy = args[0].Equals("buy", StringComparison.OrdinalIgnoreCase);
        // With no name given, the lookup falls back to the shop whose panel is open.
        var shop = PropertyLookup.Shop(context.World, args.From(buy ? 2 : 1), out var error);
        if (shop is null)
        {
            context.Fail("shop: " + error);
            return;
        }

        var items = shop.itemsForSale ?? [];
        if (!buy)
        {
            for (var i = 0; i < items.Length; i++)
            {
                context.Print($"{i + 1}: {items[i]?.itemName} - ${items[i]?.price}");
            }

            return;
        }

        var item = PropertyLookup.Pick([.. items], args[1], "article", out error);
        if (item is null)
        {
            context.Fail("shop: " + error);
            return;
        }

        var stats = GameLookup.Stats(context.World);
        // Having exactly the price is enough: at $50, carrying 50 passes and 49 is refused.
        if (stats is null || stats.totalMoney < item.price)
        {
            context.Fail($"shop: {item.itemName} costs ${item.price}; you carry ${stats?.totalMoney ?? 0}");
            return;
        }

        if (item.prefab is null)
        {
            context.Fail($"shop: {item.itemName} has nothing to hand over");
            return;
        }

        // BuyItem takes a slot counted from 0, so article 3 goes in as 2, unless the same item
        // also stands in an earlier slot.
        shop.BuyItem(Array.IndexOf(items, item));
        context.Print($"bought {item.itemName} for ${item.price}; you carry ${stats.totalMoney}");
    }
}
