/*
 * Lists the houses for sale and buys one by its number, paying from the bank account the house
 * itself refers to. Both forms work on the same numbered list, so the N typed for buy is the one
 * that list prints. Run makes its own tests for a bought house and for the price before it goes
 * through the house's question panel, so a refusal comes with a reason on the console.
 */
using FortuneIsland.Game.Property;

namespace FortuneIsland.DevConsole;

/// <summary><c>forsale list</c>, <c>forsale buy N</c>: the houses bought at their doors, paid from the bank as their question panel pays.</summary>
public sealed class ForSaleCommand : ConsoleCommand
{
    public ForSaleCommand()
        : base("forsale", "forsale list | forsale buy N", "list the houses for sale, or buy house N from the bank balance")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["list", "buy"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args) => PropertyLookup.CheckListOrBuy(args, UsageError());

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var houses = PropertyLookup.Numbered<HousePurchase>(context.World, "House for sale ");
        if (args[0].Equals("list", StringComparison.OrdinalIgnoreCase))
        {
            if (houses.Count == 0)
            {
                context.Fail("forsale: there is no house for sale in this scene");
                return;
            }

            for (var i = 0; i < houses.Count; i++)
            {
                var h = houses[i];
                context.Print($"{i + 1}: {h.houseName}, ${h.housePrice}{(h.hasPurchased ? ", bought" : string.Empty)}");
            }

            return;
        }

        var house = PropertyLookup.Pick(houses, args[1], "house", out var error);
        if (house is null)
        {
            context.Fail("forsale: " + error);
            return;
        }

        if (house.hasPurchased)
        {
            context.Fail($"forsale: {house.houseName} is already bought");
            return;
        }

        // A house with no bank account attached is treated as a balance of 0, which the next test
        // refuses.
        var balance = house.playerBankAccount?.PlayerBalance ?? 0;
        // A balance equal to the price is enough: 500 buys a house at 500, 499 does not. A price
        // of 0 or less is refused whatever the balance.
        if (house.housePrice <= 0 || balance < house.housePrice)
        {
            context.Fail($"forsale: {house.houseName} costs ${house.housePrice} from the bank; the balance is ${balance}");
            return;
        }

        // The question is opened before it is answered, the same two steps as at the door.
        house.ShowConfirmation();
        house.ConfirmPurchase();
        // The balance is read again here, after the purchase, not taken from the variable above.
        context.Print($"bought {house.houseName} for ${house.housePrice}; the balance is ${house.playerBankAccount?.PlayerBalance ?? 0}");
    }
}
