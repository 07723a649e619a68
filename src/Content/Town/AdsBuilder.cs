using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Ads;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's ads: the kiosk on the square with its three rewarded ads, the interstitial after
/// the town starts, the banner, the death panel (the town's one panel at death: restart after
/// an interstitial) and the store-link panel.
/// </summary>
public static class AdsBuilder
{
    public const string KioskName = "Ad kiosk";
    public const string DeathPanelName = "Death panel";
    public const string RewardCarName = "Reward car";
    public const string GiftCrateName = "Gift crate";

    /// <summary>The town's rewarded unit.</summary>
    public const string RewardedUnit = "fortune-island/rewarded-town";

    /// <summary>
    /// Dollars a money ad pays. Game time stands still while an ad shows, so watching earns
    /// nothing else: at about seven seconds an ad this is some 14 dollars a second, more than
    /// the first three wells bring (a tempting start for a new player: one ad buys the Old and
    /// most of the Village well) and far less than the Stone well's 30 a second, so past the
    /// first quarter of an hour playing pays better than watching.
    /// </summary>
    public const int MoneyPerAd = 100;

    public static void Build(TownContext town)
    {
        var world = town.World;
        if (world.Ads is OfflineAdNetwork offline)
        {
            offline.Settings.SetUnitReward(RewardedUnit, new AdReward(MoneyPerAd, "dollars"));
        }

        Kiosk(town).SetActive(false);

        world.CreateObject("Opening interstitial").Add(new IklanInterstitialOpen());
        world.CreateObject("Banner").Add(new BannerAdScript());
        DeathPanel(town);
        StoreLink(world);
    }

    private static SceneObject Kiosk(TownContext town)
    {
        var world = town.World;
        var at = TownLayout.AdKiosk;
        var kiosk = world.CreateObject(KioskName, at, Quaternion.Identity);
        kiosk.Transform.SetParent(town.Places, keepWorld: true);
        Shapes.Part(world, kiosk.Transform, "Stand", new Vector3(0f, 0.9f, 0f), new Vector3(0.4f, 1.8f, 0.4f), new Color(0.3f, 0.3f, 0.34f));
        Shapes.Part(world, kiosk.Transform, "Screen frame", new Vector3(0f, 2.4f, 0f), new Vector3(2.6f, 1.6f, 0.25f), new Color(0.12f, 0.12f, 0.14f));
        // The screen faces south, towards the bank's street and whoever walks up from the start.
        Shapes.Part(world, kiosk.Transform, "Screen", new Vector3(0f, 2.4f, -0.14f), new Vector3(2.3f, 1.3f, 0.04f), new Color(0.35f, 0.75f, 1f));
        Shapes.Sign(world, "AD KIOSK", at + new Vector3(0f, 3.7f, 0f), Shapes.Gold, 0.9f);

        var crate = new Template(GiftCrateName, w =>
        {
            var o = w.CreateObject(GiftCrateName);
            Shapes.Part(w, o.Transform, "Box", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), new Color(0.7f, 0.5f, 0.25f));
            Shapes.Part(w, o.Transform, "Ribbon", new Vector3(0f, 0.5f, 0f), new Vector3(1.02f, 1.02f, 0.2f), new Color(0.85f, 0.15f, 0.2f));
            return o;
        });
        var lights = town.Lights;
        // A plain town car (the dealer's family car is $4,000): five ads for it tempts without
        // handing out the dealer's $60,000 sports car.
        var car = new Template(RewardCarName, w => VehicleBuilder.Car(w, lights, RewardCarName, Vector3.Zero, 0f, new Color(0.95f, 0.75f, 0.1f)).SceneObject);
        var objectSpot = world.CreateObject("Ad object spot", TownLayout.AdObjectSpot, Quaternion.Identity, town.Places);
        var vehicleSpot = world.CreateObject("Ad vehicle spot", TownLayout.AdVehicleSpot, Rotations.Euler(0f, 90f, 0f), town.Places);

        var panel = UiParts.Panel(world, "Ad kiosk panel", new Vector2(0.5f, 0.5f), new Vector2(340f, -60f), new Vector2(440f, 380f), new Color(0.04f, 0.08f, 0.16f, 0.88f));
        UiParts.Label(world, "Ad kiosk title", "AD KIOSK", new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(400f, 56f), 40f, parent: panel.Transform).Color = Shapes.Gold;
        UiParts.Label(world, "Ad kiosk hint", "Watch an ad for a reward", new Vector2(0.5f, 1f), new Vector2(0f, -82f), new Vector2(400f, 40f), 28f, parent: panel.Transform);
        var rewarded = kiosk.Add(new AdmobRewarded
        {
            rewardedID = RewardedUnit,
            rewardObject = crate,
            spawnLocationObject = objectSpot.Transform,
            rewardVehicle = car,
            spawnLocationVehicle = vehicleSpot.Transform,
        });
        var size = new Vector2(400f, 62f);
        var centre = new Vector2(0.5f, 0.5f);
        UiParts.Button(world, "Ad for money", $"${MoneyPerAd}", Key.H, centre, new Vector2(0f, 50f), size, rewarded.ShowRewardedAdForMoney, panel.Transform);
        UiParts.Button(world, "Ad for object", "Gift crate", Key.J, centre, new Vector2(0f, -20f), size, rewarded.ShowRewardedAdForObject, panel.Transform);
        UiParts.Button(world, "Ad for vehicle", "A car (5 ads)", Key.K, centre, new Vector2(0f, -90f), size, rewarded.ShowRewardedAdForVehicle, panel.Transform);
        var progress = UiParts.Label(world, "Ad vehicle progress", "Progress: 0/5", centre, new Vector2(0f, -152f), new Vector2(400f, 44f), 30f, parent: panel.Transform);
        rewarded.progressText = progress;
        kiosk.Add(new AdKiosk { Panel = panel.SceneObject, Player = town.Player.Transform, Reach = 6f });
        return panel.SceneObject;
    }

    private static void DeathPanel(TownContext town)
    {
        var world = town.World;
        var centre = new Vector2(0.5f, 0.5f);
        // Modal, as the game-over panel it stands for: nothing under it takes input while it is up.
        var panel = UiParts.Panel(world, DeathPanelName, centre, Vector2.Zero, new Vector2(900f, 440f), new Color(0.25f, 0f, 0f, 0.92f));
        panel.Modal = true;
        UiParts.Label(world, "Death title", "You died", centre, new Vector2(0f, 130f), new Vector2(840f, 90f), 72f, parent: panel.Transform);
        UiParts.Label(world, "Death text", "The cash you carried is lost; the bank kept your savings.", centre, new Vector2(0f, 50f), new Vector2(840f, 50f), 28f, parent: panel.Transform);
        var size = new Vector2(260f, 84f);
        var menu = UiParts.MenuButton(world, "Death main menu", "Main menu", Key.M, new Vector2(-290f, -110f), size, static () => { }, panel.Transform);
        var restart = UiParts.MenuButton(world, "Death restart", "Restart", Key.Enter, new Vector2(0f, -110f), size, static () => { }, panel.Transform, first: true);
        var exit = UiParts.MenuButton(world, "Death exit", "Exit", Key.Q, new Vector2(290f, -110f), size, static () => { }, panel.Transform);
        world.CreateObject("Death panel handler").Add(new IklanColliderHandler
        {
            uiPanel = panel.SceneObject,
            nextLevelButton = menu,
            restartButton = restart,
            exitButton = exit,
            // The town is the only level: "next" is the main menu.
            nextLevelName = MainMenuScene.Name,
            playerHealth = town.Player.Get<HealthComponent>(),
        });

        // One panel at death: the money's game-over call shows this same panel, and the pause
        // key stays off while it is up.
        town.Ui.gameOverScreen = panel.SceneObject;
        town.Pause.BlockedBy = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static void StoreLink(World world)
    {
        var panel = UiParts.Panel(world, "Store link panel", new Vector2(0f, 0f), new Vector2(110f, 250f), new Vector2(180f, 90f), new Color(0.1f, 0.35f, 0.2f, 0.9f));
        var button = UiParts.Button(world, "Store link", string.Empty, Key.None, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 70f), static () => { }, panel.Transform);
        var label = UiParts.Label(world, "Store link label", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 60f), 20f, parent: button.Transform);
        world.CreateObject("Store link manager").Add(new CustomAdManager { adPanel = panel.SceneObject, adButton = button, adLabel = label });
    }
}
