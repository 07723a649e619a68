/*
 * Puts up the bank and connects its panel to the player's money. The panel and its buttons come
 * ready from the town's Hud, so Hud, Bank and Stats must be set on the context before Build runs.
 * BankUI goes on the panel and answers the two buttons, while BankNPC goes on the counter's
 * trigger and holds that BankUI.
 */
using System.Numerics;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The bank: its building on the bank block and the counter before it, whose panel opens while the player stands at it.</summary>
internal static class BankBuilder
{
    public const string BuildingName = "Bank building";

    public static void Build(TownContext town)
    {
        var world = town.World;
        var c = TownLayout.BankBlock.Centre;
        // No lights are passed, so the windows stay dark at night and no number is drawn from the
        // world's seeded random source.
        var building = BlockBuilder.Building(world, town.Places, BuildingName, c + new Vector3(0f, 0f, 4f), new Vector3(30f, 12f, 22f), new Color(0.9f, 0.86f, 0.74f));
        Shapes.Part(world, building.Transform, "Columns", new Vector3(0f, -0.1f, -0.52f), new Vector3(0.8f, 0.8f, 0.04f), new Color(0.95f, 0.95f, 0.92f));
        Shapes.Sign(world, "BANK", c + new Vector3(0f, 15f, -8f), Shapes.Gold, 2.2f);

        var hud = town.Hud;
        // Raised by 1, half the trigger's height, so the trigger starts at ground level.
        var counter = world.CreateObject(TownScene.BankCounterName, TownLayout.BankFront + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        counter.Add(new BoxCollider { Size = new Vector3(8f, 2f, 5f), IsTrigger = true });
        Shapes.Part(world, counter.Transform, "Counter desk", new Vector3(0f, -0.5f, 1.8f), new Vector3(6f, 1f, 0.8f), new Color(0.55f, 0.4f, 0.25f));
        Shapes.Part(world, counter.Transform, "Teller", new Vector3(0f, 0.1f, 2.4f), new Vector3(0.6f, 0.8f, 0.6f), new Color(0.3f, 0.3f, 0.35f), PrimitiveShape.Capsule);
        var ui = hud.BankPanel.SceneObject.Add(new BankUI { amountInputField = hud.BankAmount, bankBalanceText = hud.BankBalance, playerMoneyText = hud.BankCarried, bankAccount = town.Bank, playerStats = town.Stats });
        hud.Deposit.Clicked.AddListener(ui.Deposit);
        hud.Withdraw.Clicked.AddListener(ui.Withdraw);
        hud.BankPanel.SceneObject.SetActive(false);
        counter.Add(new BankNPC { bankUI = ui });
    }
}
