/*
 * Builds the interactive property and income side of the town and wires scene objects, triggers,
 * buttons and texts to the game's components. Build makes the prompt and HUD lines first, because
 * the later sections register buttons and hand labels to their managers; the home section returns
 * the wife for the house sales. Each section follows one pattern: scenery, a trigger, a component
 * with its settings, then the UI that calls it. The TownContext must already hold the world,
 * player, bank, clock, camera rig and places root, and the boat must exist for the harbor to find
 * it. Spawned things come from named templates that are registered once and then reused.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Property;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// Property and income in the town: the shops with their shopkeepers, the wife at her home, the
/// rental lots with their office, the houses for sale, the wells and the water market, the
/// harbor gate and the boat's gangway, with their HUD lines, panels and the interaction prompt.
/// Stable names for scripts and tests: "Rental office", "Houses", "Wells", "Well 1" to "Well 5",
/// "House for sale 1" to "House for sale 6", "Wife", "Grocery keeper", "Car dealer keeper",
/// "Harbor gate", "Gangway". The prices are in <see cref="Economy"/>.
/// </summary>
internal static class PropertyBuilder
{
    public const string RentalSpawnName = "Rental spawn";
    public const string RentalOfficeName = "Rental office";
    public const string HouseManagerName = "Houses";
    public const string WellManagerName = "Wells";
    public const string WifeName = "Wife";
    public const string HarborGateName = "Harbor gate";
    public const string GangwayName = "Gangway";
    public const string GroceryPanelName = "Grocery panel";
    public const string CarPanelName = "Car dealer panel";
    /// <summary>
    /// Marks the shopkeepers; the wife and the tenants do not get it in this class.
    /// </summary>
    public const string NpcTag = "NPC";
    /// <summary>
    /// Despite its text this goes on the water market and not on the wells, since the market is the
    /// place the buyers walk to.
    /// </summary>
    public const string WellTag = "Well";

    /// <summary>
    /// Anchors are fractions of the parent area with y = 1 at the top. That is why offsets from the
    /// top anchors have a negative y to move down, and those from the bottom anchor a positive one
    /// to move up.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    private static readonly Color PanelBlue = new(0.05f, 0.1f, 0.2f, 0.88f);
    private static readonly Color Warning = new(0.45f, 0.05f, 0.05f, 0.88f);
    private static readonly Color Good = new(0.05f, 0.35f, 0.12f, 0.88f);

    public static void Build(TownContext town)
    {
        var world = town.World;
        var prompt = Prompt(world);
        var ui = Hud(world);
        Shops(town, prompt);
        // The wife is created here and handed on, because every house for sale needs her object to
        // move her in. This call must therefore come before ForSale.
        var wife = WifeHome(town, prompt);
        Rentals(town, prompt, ui);
        ForSale(town, prompt, wife);
        Wells(town, prompt, ui);
        Harbor(town, prompt);
        PropertyPanel(world);
    }

    /// <summary>The HUD lines of property, under the money.</summary>
    private sealed record HudLines(Label Houses, Label Rent, Label Wells, Label WaterIncome);

    private static InteractionPrompt Prompt(World world)
    {
        // The backing is made slightly larger than the text and shares its position. Both go to
        // the one InteractionPrompt, which the later sections use to register their buttons.
        var backing = UiParts.Panel(world, "Prompt backing", BottomCentre, new Vector2(0f, 120f), new Vector2(860f, 64f), new Color(0f, 0f, 0f, 0.6f));
        var text = UiParts.Label(world, "Prompt", string.Empty, BottomCentre, new Vector2(0f, 120f), new Vector2(840f, 60f), 40f);
        text.Color = Shapes.Gold;
        return world.CreateObject("Interaction prompt").Add(new InteractionPrompt { Text = text, Backing = backing.SceneObject });
    }

    private static HudLines Hud(World world)
    {
        // The backing's -390 is the midpoint between the first line at -333 and the last at -447.
        // The lines step by 38, which is their height of 36 and a gap of 2, so a fifth line needs
        // a taller backing, a new midpoint and a lower Property button.
        UiParts.Panel(world, "Property backing", TopLeft, new Vector2(190f, -390f), new Vector2(340f, 164f), Backing);
        var houses = UiParts.Label(world, "House count", string.Empty, TopLeft, new Vector2(190f, -333f), new Vector2(320f, 36f), 28f, HorizontalAlign.Left);
        var rent = UiParts.Label(world, "Rental income", string.Empty, TopLeft, new Vector2(190f, -371f), new Vector2(320f, 36f), 28f, HorizontalAlign.Left);
        var wells = UiParts.Label(world, "Well count", string.Empty, TopLeft, new Vector2(190f, -409f), new Vector2(320f, 36f), 28f, HorizontalAlign.Left);
        var income = UiParts.Label(world, "Water income", string.Empty, TopLeft, new Vector2(190f, -447f), new Vector2(320f, 36f), 28f, HorizontalAlign.Left);
        return new HudLines(houses, rent, wells, income);
    }

    // ----- Shops -----

    private static void Shops(TownContext town, InteractionPrompt prompt)
    {
        var world = town.World;
        var c = TownLayout.ShopBlock.Centre;
        string[] names = ["Grocery", "Hardware", "Car dealer"];
        Color[] colors = [new(0.9f, 0.55f, 0.35f), new(0.55f, 0.75f, 0.5f), new(0.75f, 0.4f, 0.45f)];
        // Hardware gets a building and a closed sign but no keeper, items or panel; only the first
        // and last shops are opened below. Both arrays are read with i and need equal lengths, and
        // i - 1 puts the buildings at x = -15, 0 and 15.
        for (var i = 0; i < names.Length; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, 10f);
            BlockBuilder.Building(world, town.Places, "Shop: " + names[i], at, new Vector3(12f, 6f, 14f), colors[i]);
            Shapes.Sign(world, i == 1 ? "HARDWARE · CLOSED" : "SHOP · " + names[i], at + new Vector3(0f, 8f, -8f), Color.White, 1.2f);
        }

        // One container that the player's shop trigger shows and hides; the panel switcher shows the shop's own panel in it.
        var shopUi = world.CreateObject("Shop UI");
        var grocery = ShopPanel(world, shopUi.Transform, GroceryPanelName, "GROCERY");
        var cars = ShopPanel(world, shopUi.Transform, CarPanelName, "CAR DEALER");
        // The switcher receives the panel objects themselves, while each NPCShop receives only a
        // panel name. Both come from the same constants, so a renamed panel stays in step only as
        // long as the constant is used in both places.
        var switcher = world.CreateObject("Shop panels").Add(new PanelManager { panels = [grocery.Panel.SceneObject, cars.Panel.SceneObject] });
        town.Player.Add(new PlayerInteraction { shopUI = shopUi });
        // Each panel is switched off on its own as well as through its container. Otherwise
        // showing the container would bring up both panels at once, one on top of the other.
        grocery.Panel.SceneObject.SetActive(false);
        cars.Panel.SceneObject.SetActive(false);
        shopUi.SetActive(false);

        // The keeper stands 2 in front of the shop's front wall (10 - 7 = 3, against z = 1). Goods
        // appear at z = -6, which is 7 from the keeper and so outside the trigger of radius 3.
        // Cars appear further out and 0.8 up, because their body reaches below their origin: the
        // lowest is 0.15 - 0.45 = -0.3.
        Shop(town, prompt, "Grocery", c + new Vector3(-15f, 0f, 1f), c + new Vector3(-15f, 0f, -6f), GroceryPanelName, GroceryItems(world), grocery, switcher);
        Shop(town, prompt, "Car dealer", c + new Vector3(15f, 0f, 1f), c + new Vector3(15f, 0.8f, -10f), CarPanelName, CarItems(world), cars, switcher);
    }

    /// <summary>
    /// Carries the two things Shop still needs from a finished panel: the panel, to register the
    /// hint, and its UI manager, to be given the shop once that exists.
    /// </summary>
    private sealed record ShopPanelParts(Panel Panel, ShopUIManager Ui);

    private static ShopPanelParts ShopPanel(World world, Transform parent, string name, string title)
    {
        var panel = world.CreateObject(name, parent).Add(new Panel { Color = PanelBlue });
        panel.PlaceAt(BottomCentre, new Vector2(0f, 420f), new Vector2(720f, 520f));
        UiParts.Label(world, name + " title", title, Centre, new Vector2(0f, 215f), new Vector2(680f, 60f), 46f, parent: panel.Transform).Color = Shapes.Gold;
        // Fixes the rows the panel has room for. The rows lie at y = 130, 52, -26, -104 and -182,
        // each 66 high with a gap of 12, and the last ends at -215, exactly where the hint line
        // begins. A sixth would cover the hint.
        const int slots = 5;
        var buttons = new Button[slots];
        var texts = new Label[slots];
        for (var i = 0; i < slots; i++)
        {
            var o = world.CreateObject(name + " slot " + (i + 1), panel.Transform);
            // Adding i to Digit1 counts through the enum and so relies on the digit keys having
            // consecutive values. Row one answers to 1 and row five to 5.
            var button = o.Add(new Button { Hotkey = Key.Digit1 + i, FontSize = 32f });
            button.PlaceAt(Centre, new Vector2(0f, 130f - (i * 78f)), new Vector2(640f, 66f));
            buttons[i] = button;
            // The text is a child of the button's object, so it moves and hides with it. The same
            // index is used in both arrays, which keeps each caption with its own button.
            texts[i] = UiParts.Label(world, name + " slot text " + (i + 1), string.Empty, Centre, Vector2.Zero, new Vector2(600f, 60f), 32f, parent: o.Transform);
        }

        UiParts.Label(world, name + " hint", "Walk away to close", Centre, new Vector2(-0f, -235f), new Vector2(680f, 40f), 26f, parent: panel.Transform);
        var ui = panel.SceneObject.Add(new ShopUIManager { itemButtons = buttons, itemTexts = texts });
        return new ShopPanelParts(panel, ui);
    }

    private static void Shop(TownContext town, InteractionPrompt prompt, string name, Vector3 keeperAt, Vector3 spawnAt, string panelName, Item[] items, ShopPanelParts panel, PanelManager switcher)
    {
        var world = town.World;
        var keeper = world.CreateObject(name + " keeper", keeperAt, Quaternion.Identity);
        keeper.Tag = NpcTag;
        // The trigger is centred 1 above the keeper's feet, about the middle of a standing figure.
        // Its radius of 3 sets how near the player must come.
        keeper.Add(new SphereCollider { Radius = 3f, IsTrigger = true, Center = new Vector3(0f, 1f, 0f) });
        Figure(world, keeper.Transform, new Color(0.85f, 0.3f, 0.3f));
        Shapes.Part(world, keeper.Transform, "Stall", new Vector3(0f, 0.5f, 1.4f), new Vector3(3f, 1f, 1f), new Color(0.55f, 0.4f, 0.25f));
        var spawn = world.CreateObject(name + " pickup", spawnAt, Quaternion.Identity);
        spawn.Transform.SetParent(town.Places);
        Shapes.Flat(world, name + " pickup mark", spawnAt with { Y = 0.06f }, 4f, 4f, new Color(0.95f, 0.9f, 0.5f), town.Places);
        // The shop and its panel refer to each other. The panel was built first, so its side of
        // the link is filled in two lines below, after the shop exists.
        var shop = keeper.Add(new NPCShop { panelName = panelName, itemsForSale = items, spawnPoint = spawn.Transform, panelManager = switcher });
        keeper.Add(new ShopCounter { Shop = shop });
        panel.Ui.npcShop = shop;
        // The range is taken from the number of items, so three items read "1-3  Buy at the
        // grocery". It matches the digit keys of the rows only while a shop has no more items than
        // the panel has rows.
        prompt.RegisterHint(panel.Panel, "1-" + items.Length.ToString(CultureInfo.InvariantCulture) + "  Buy at the " + name.ToLowerInvariant() + " · walk away to close");
    }

    /// <summary>
    /// The entries are taken by position from Economy.Grocery: the first two must be food and the
    /// third the crate, because each position is tied to its own kind of template here. Reordering
    /// the price list would give a name and price to the wrong goods.
    /// </summary>
    private static Item[] GroceryItems(World world)
    {
        var food = Economy.Grocery;
        return
        [
            new Item { itemName = food[0].Name, price = food[0].Price, prefab = Food(world, food[0].Template, Economy.SandwichHealth, new Color(0.95f, 0.8f, 0.45f)) },
            new Item { itemName = food[1].Name, price = food[1].Price, prefab = Food(world, food[1].Template, Economy.MealHealth, new Color(0.9f, 0.4f, 0.2f)) },
            new Item { itemName = food[2].Name, price = food[2].Price, prefab = Crate(world, food[2].Template) },
        ];
    }

    /// <summary>
    /// Reads Economy.Cars by position and adds the size, top speed, mass and colour that belong to
    /// that position. The price list and these figures must keep the same order.
    /// </summary>
    private static Item[] CarItems(World world)
    {
        var cars = Economy.Cars;
        return
        [
            new Item { itemName = cars[0].Name, price = cars[0].Price, prefab = Car(world, cars[0].Template, new Vector3(0.7f, 0.9f, 1.8f), 14f, 250f, new Color(0.2f, 0.75f, 0.85f)) },
            new Item { itemName = cars[1].Name, price = cars[1].Price, prefab = Car(world, cars[1].Template, new Vector3(1.8f, 0.8f, 4.2f), 22f, 1200f, new Color(0.85f, 0.85f, 0.9f)) },
            new Item { itemName = cars[2].Name, price = cars[2].Price, prefab = Car(world, cars[2].Template, new Vector3(1.9f, 0.55f, 4.4f), 36f, 1100f, new Color(0.95f, 0.75f, 0.05f)) },
        ];
    }

    /// <summary>
    /// A template is looked up by name first and registered only when it is missing, so building
    /// twice does not register twice. The first registration wins: a second call with the same name
    /// but another health or colour gets the earlier template. The same holds for the other
    /// template methods below.
    /// </summary>
    private static Template Food(World world, string name, float health, Color color) =>
        world.Templates.Find(name) ?? world.Templates.Register(name, w =>
        {
            var o = w.CreateObject(name);
            o.Add(new SphereCollider { Radius = 1f, IsTrigger = true });
            Shapes.Part(w, o.Transform, "Plate", new Vector3(0f, 0.3f, 0f), new Vector3(0.9f, 0.08f, 0.9f), Color.White, PrimitiveShape.Cylinder);
            Shapes.Part(w, o.Transform, "Food", new Vector3(0f, 0.5f, 0f), new Vector3(0.6f, 0.35f, 0.6f), color, PrimitiveShape.Sphere);
            o.Add(new HealingFood { Health = health });
            return o;
        });

    private static Template Crate(World world, string name) =>
        world.Templates.Find(name) ?? world.Templates.Register(name, w =>
        {
            var o = w.CreateObject(name);
            Shapes.Part(w, o.Transform, "Crate", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), new Color(0.6f, 0.42f, 0.2f));
            // The coin template is asked for from the world the factory is given, so the crate and
            // its coins belong to the same world.
            o.Add(new CoinCrate { Coin = CoinBuilder.MoneyCoin(w), Coins = Economy.CrateCoins });
            return o;
        });

    private static Template Car(World world, string name, Vector3 size, float topSpeed, float mass, Color color) =>
        world.Templates.Find(name) ?? world.Templates.Register(name, w =>
        {
            var o = w.CreateObject(name);
            // Setup gives the object its vehicle and collider before anything else is hung on it.
            // The collider's centre is raised by 0.15, the same as the visible body below, so the
            // two must be changed together.
            var car = Vehicle.Setup(o, size, mass, colliderCentre: new Vector3(0f, 0.15f, 0f));
            car.TopSpeed = topSpeed;
            o.Add(new HealthComponent { Health = 100f, MaxHealth = 100f });
            Shapes.Part(w, o.Transform, "Body", new Vector3(0f, 0.15f, 0f), size, color);
            // The width decides whether there is a cabin: at 0.7 the first vehicle gets none, at
            // 1.8 and 1.9 the other two do. The cabin starts at 0.4 of the body height above the
            // body's centre and the body ends at 0.5, so they overlap and show no gap at any size.
            if (size.X > 1f)
            {
                Shapes.Part(w, o.Transform, "Cabin", new Vector3(0f, 0.15f + (size.Y * 0.75f), -0.3f), new Vector3(size.X * 0.85f, size.Y * 0.7f, size.Z * 0.45f), new Color(0.25f, 0.3f, 0.4f));
            }

            // Wheels follow the body size, slightly inside its edges. For a body 1.8 wide and 4.2
            // long they stand at x = ±0.81 and z = ±1.344, with +z as the front.
            var x = size.X * 0.45f;
            var z = size.Z * 0.32f;
            Wheel(w, car, "Front left", -x, z);
            Wheel(w, car, "Front right", x, z);
            Wheel(w, car, "Rear left", -x, -z);
            Wheel(w, car, "Rear right", x, -z);
            return o;
        });

    private static void Wheel(World world, Vehicle car, string name, float x, float z)
    {
        var wheel = car.AddWheel(name, new Vector3(x, -0.2f, z));
        // The hub sits between the wheel and the tyre so that two rotations stay apart. The tyre
        // keeps its fixed quarter turn, which lays the cylinder on its side with its axis across
        // the car, while the vehicle is given the unturned hub as the part to move. Handing it the
        // tyre would let its rotation overwrite that quarter turn.
        var hub = world.CreateObject("Hub", wheel.Transform);
        var tyre = world.CreateObject("Tyre", hub.Transform);
        tyre.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        tyre.Transform.LocalScale = new Vector3(0.7f, 0.15f, 0.7f);
        tyre.Add(new MeshRenderer(PrimitiveShape.Cylinder, new Color(0.1f, 0.1f, 0.1f)));
        wheel.Visual = hub.Transform;
    }

    // ----- The wife -----

    private static SceneObject WifeHome(TownContext town, InteractionPrompt prompt)
    {
        var world = town.World;
        var c = TownLayout.HomeBlock.Centre;
        BlockBuilder.Building(world, town.Places, "Wife's home", c + new Vector3(0f, 0f, 6f), new Vector3(16f, 7f, 12f), new Color(0.95f, 0.75f, 0.75f));
        Shapes.Plot(world, town.Places, "Wife's garden", c + new Vector3(0f, 0f, -10f), 24f, 14f);
        Shapes.Sign(world, "HOME", c + new Vector3(0f, 10f, -2f), new Color(1f, 0.7f, 0.75f), 1.6f);

        var wife = world.CreateObject(WifeName, TownLayout.WifeSpot, Quaternion.Identity);
        // The trigger belongs to the wife's own object, so it goes with her when a bought house
        // moves her.
        wife.Add(new SphereCollider { Radius = 3f, IsTrigger = true, Center = new Vector3(0f, 1f, 0f) });
        wife.Add(new AudioSource());
        Figure(world, wife.Transform, new Color(0.95f, 0.45f, 0.7f));
        // The label is a child of the wife, unlike the HOME sign, which stays at this building
        // when she moves.
        var label = world.CreateObject("Wife label", wife.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        label.Add(new WorldText { Text = "Your wife", WorldHeight = 0.6f, Color = new Color(1f, 0.7f, 0.8f), MaxDistance = 40f, MinPixelSize = 16f, MaxPixelSize = 40f });

        var panel = UiParts.Panel(world, "Wife panel", BottomCentre, new Vector2(0f, 300f), new Vector2(640f, 250f), PanelBlue);
        UiParts.Label(world, "Wife title", "YOUR WIFE", Centre, new Vector2(0f, 80f), new Vector2(600f, 56f), 44f, parent: panel.Transform).Color = new Color(1f, 0.7f, 0.8f);
        UiParts.Label(world, "Wife text", "She needs $" + Economy.WifePayment.ToString(CultureInfo.InvariantCulture) + " every few days.", Centre, new Vector2(0f, 25f), new Vector2(600f, 44f), 30f, parent: panel.Transform);
        // The manager is made before the pay button because the button's action is one of its
        // methods. Its notification fields are filled in further down, once that panel exists. The
        // payment, the texts and the prompt all read Economy.WifePayment, so a change there
        // reaches all of them.
        var manager = wife.Add(new WifeManager
        {
            dailyPayment = Economy.WifePayment,
            wifeUI = panel.SceneObject,
            paymentSound = GameSounds.MoneyChime,
            insufficientFundsSound = GameSounds.Click,
            playerHealth = town.Player.Get<HealthComponent>(),
        });
        var pay = UiParts.Button(world, "Pay wife", "Pay $" + Economy.WifePayment.ToString(CultureInfo.InvariantCulture), Key.None, Centre, new Vector2(0f, -60f), new Vector2(360f, 80f), manager.PayWife, panel.Transform);
        prompt.Register(pay, "Pay your wife — $" + Money(Economy.WifePayment));

        // This strip, 428 below the top centre, is also used by the rental shortage, the house
        // results and the well notice. Moving one of them means checking the others and the HUD
        // around it.
        var note = UiParts.Panel(world, "Wife notification", TopCentre, new Vector2(0f, -428f), new Vector2(900f, 60f), Warning);
        manager.notificationPanel = note.SceneObject;
        manager.notificationText = UiParts.Label(world, "Wife notification text", string.Empty, Centre, Vector2.Zero, new Vector2(880f, 56f), 36f, parent: note.Transform);
        return wife;
    }

    // ----- Rental rows -----

    private static void Rentals(TownContext town, InteractionPrompt prompt, HudLines ui)
    {
        var world = town.World;
        var c = TownLayout.RentalBlock.Centre;
        Shapes.Plot(world, town.Places, "Rental lots", c, TownLayout.BlockInner, TownLayout.BlockInner);
        Shapes.Sign(world, "RENTAL HOUSES · a row of 5 for $" + Money(Economy.RowPrice), c + new Vector3(0f, 7f, -17f), Shapes.Gold, 1.4f);
        // One transform serves both the HouseManager and RentalLots below. Giving them different
        // objects would separate the point where houses are spawned from the point the lots work
        // with.
        var spawn = world.CreateObject(RentalSpawnName, TownLayout.RentalSpawn, Quaternion.Identity);
        spawn.Transform.SetParent(town.Places);

        var short_ = UiParts.Panel(world, "Not enough money for houses", TopCentre, new Vector2(0f, -428f), new Vector2(900f, 60f), Warning);
        UiParts.Label(world, "Not enough money for houses text", "Not enough money: a row of five houses costs $" + Money(Economy.RowPrice), Centre, Vector2.Zero, new Vector2(880f, 56f), 34f, parent: short_.Transform);
        // Starts hidden; the manager receives the object as its panel for a lack of money.
        short_.SceneObject.SetActive(false);

        // The manager has to exist before the button, which calls its BuildHouses.
        // Economy.RowPrice is used for the cost and for every text that names it, so the price
        // shown is the price the manager is given.
        var manager = world.CreateObject(HouseManagerName).Add(new HouseManager
        {
            housePrefab = RentalHouse(world),
            npcPrefab = Tenant(world),
            spawnPoint = spawn.Transform,
            houseCost = Economy.RowPrice,
            rentInterval = Economy.RentInterval,
            rentAmount = Economy.RentPerHouse,
            houseCountText = ui.Houses,
            incomeText = ui.Rent,
            notEnoughMoneyPanel = short_.SceneObject,
        });
        world.CreateObject("Rental lots").Add(new RentalLots { Houses = manager, SpawnPoint = spawn.Transform, Lots = TownLayout.RentalLots });

        // The office on the street side, between the two columns of lots.
        var officeAt = new Vector3(c.X - 1f, 0f, c.Z - 16f);
        var office = world.CreateObject(RentalOfficeName, officeAt, Quaternion.Identity);
        office.Transform.SetParent(town.Places);
        // Centred 1.5 up with a height of 3, the box reaches from the ground to 3, so it takes in
        // a standing player. Without the centre half of it would lie below the ground.
        office.Add(new BoxCollider { Size = new Vector3(5f, 3f, 5f), Center = new Vector3(0f, 1.5f, 0f), IsTrigger = true });
        Shapes.Part(world, office.Transform, "Board", new Vector3(0f, 1.4f, 1.2f), new Vector3(2.4f, 1.6f, 0.15f), new Color(0.35f, 0.25f, 0.15f));
        Shapes.Part(world, office.Transform, "Post", new Vector3(0f, 0.3f, 1.2f), new Vector3(0.2f, 0.6f, 0.2f), new Color(0.35f, 0.25f, 0.15f));
        // The button must be made before the zone that takes its object as target. It has no key
        // of its own and is registered with the prompt instead, like the other purchase buttons
        // that depend on where the player stands.
        var build = UiParts.Button(world, "Build a row", "Build a row of 5 houses — $" + Money(Economy.RowPrice), Key.None, BottomCentre, new Vector2(0f, 220f), new Vector2(640f, 80f), manager.BuildHouses);
        office.Add(new PlayerZone { Target = build.SceneObject });
        prompt.Register(build, "Build a row of 5 houses — $" + Money(Economy.RowPrice));
    }

    private static Template RentalHouse(World world) =>
        world.Templates.Find("Rental house") ?? world.Templates.Register("Rental house", static w =>
        {
            // The house stands behind its origin, so the tenant put one unit above the origin stands in its front yard.
            var o = w.CreateObject("Rental house");
            Shapes.Block(w, "Walls", new Vector3(0f, 0f, 1.7f), new Vector3(2.6f, 2f, 2.6f), new Color(0.93f, 0.88f, 0.75f), parent: o.Transform);
            // The roof's underside is at 2.3 - 0.3 = 2, which is the height of the walls. Changing
            // either height means moving the roof.
            Shapes.Part(w, o.Transform, "Roof", new Vector3(0f, 2.3f, 1.7f), new Vector3(2.9f, 0.6f, 2.9f), new Color(0.7f, 0.25f, 0.2f));
            // The front wall lies at z = 1.7 - 1.3 = 0.4, and the door reaches from 0.35 to 0.41.
            // It stands out a little from the wall, which keeps the two faces from lying in one
            // plane.
            Shapes.Part(w, o.Transform, "Door", new Vector3(0f, 0.6f, 0.38f), new Vector3(0.6f, 1.2f, 0.06f), new Color(0.4f, 0.25f, 0.12f));
            return o;
        });

    private static Template Tenant(World world) =>
        world.Templates.Find("Tenant") ?? world.Templates.Register("Tenant", static w =>
        {
            var o = w.CreateObject("Tenant");
            // The figure's feet are set at -1 because a tenant is put one unit above the house's
            // origin; with the default of 0 it would float.
            Figure(w, o.Transform, new Color(0.35f, 0.6f, 0.4f), -1f);
            return o;
        });

    // ----- Houses for sale -----

    private static void ForSale(TownContext town, InteractionPrompt prompt, SceneObject wife)
    {
        var world = town.World;
        var c = TownLayout.ForSaleBlock.Centre;

        // One question panel for every house; its buttons answer the house that asked.
        var ask = UiParts.Panel(world, "House question", BottomCentre, new Vector2(0f, 300f), new Vector2(900f, 240f), PanelBlue);
        var question = UiParts.Label(world, "House question text", string.Empty, Centre, new Vector2(0f, 55f), new Vector2(860f, 90f), 32f, parent: ask.Transform);
        UiParts.Label(world, "House question note", "Paid from your bank balance", Centre, new Vector2(0f, 5f), new Vector2(860f, 36f), 26f, parent: ask.Transform);
        // The house is looked up at the moment of the click, so one pair of buttons can serve all
        // houses. When no house is asking the lookup gives null and the click does nothing.
        var yes = UiParts.Button(world, "Buy house", "Yes, buy it", Key.None, Centre, new Vector2(-170f, -65f), new Vector2(300f, 76f), () => HousePurchase.FindAsking(world)?.ConfirmPurchase(), ask.Transform);
        UiParts.Button(world, "Cancel house", "No", Key.N, Centre, new Vector2(170f, -65f), new Vector2(300f, 76f), () => HousePurchase.FindAsking(world)?.CancelPurchase(), ask.Transform);
        // The caption is given as a function and not as fixed text, because the house and its
        // price change with each question. The short text covers the moments when no house is
        // asking.
        prompt.Register(yes, () => HousePurchase.FindAsking(world) is { } house ? "Buy " + house.houseName + " — $" + Money(house.housePrice) + " from the bank" : "Buy this house");

        var success = UiParts.Panel(world, "House bought", TopCentre, new Vector2(0f, -428f), new Vector2(900f, 60f), Good);
        var failure = UiParts.Panel(world, "House not bought", TopCentre, new Vector2(0f, -428f), new Vector2(900f, 60f), Warning);
        // The message is a child of neither result panel, since either of them may need it. The
        // link object below ties its visibility to both panels, so it needs no copy in each.
        var message = UiParts.Label(world, "House message", string.Empty, TopCentre, new Vector2(0f, -428f), new Vector2(880f, 56f), 34f);
        var unused = UiParts.Panel(world, "House message panel", TopCentre, new Vector2(0f, -428f), new Vector2(10f, 10f), Backing);
        world.CreateObject("House message link").Add(new ShownWithAny { Target = message.SceneObject, Sources = [success.SceneObject, failure.SceneObject] });
        var sound = world.CreateObject("House purchase sound").Add(new AudioSource { Clip = GameSounds.MoneyChime });

        // Offsets from the block's centre: four houses in the front row at z = -9 and two in the
        // back row at z = 9. These spots and the paint are read with the index of Economy.Houses,
        // so that list may hold at most six entries; a seventh would run past both arrays and
        // throw.
        Vector3[] spots =
        [
            new(-14.25f, 0f, -9f), new(-4.75f, 0f, -9f), new(4.75f, 0f, -9f), new(14.25f, 0f, -9f),
            new(-11f, 0f, 9f), new(11f, 0f, 9f),
        ];
        Color[] paint =
        [
            new(0.75f, 0.85f, 0.95f), new(0.95f, 0.9f, 0.6f), new(0.95f, 0.9f, 0.6f), new(0.7f, 0.9f, 0.7f),
            new(0.9f, 0.8f, 0.95f), new(0.98f, 0.98f, 0.95f),
        ];
        for (var i = 0; i < Economy.Houses.Length; i++)
        {
            var offer = Economy.Houses[i];
            var south = spots[i].Z < 0f;
            // The first four are 8 wide, which leaves 1.5 between spots 9.5 apart. The back row is
            // 14 wide and rises with the index: i = 4 gives a height of 7 and i = 5 gives 10. The
            // test on i and the sign of z must agree about which houses form the front row.
            var size = i < 4 ? new Vector3(8f, 5f, 8f) : new Vector3(14f, 7f + (i - 4) * 3f, 10f);
            var at = c + spots[i];
            BlockBuilder.Building(world, town.Places, offer.Name + " " + (i + 1), at, size, paint[i]);

            // The door faces the street: south for the front row, north for the back row.
            var facing = south ? -1f : 1f;
            // Half the depth reaches the wall and 2.5 more goes out in front of it. The first
            // house ends up at z = -9 - 6.5 = -15.5 and the fifth at 9 + 7.5 = 16.5, both measured
            // from the block's centre.
            var doorAt = at + new Vector3(0f, 0f, facing * ((size.Z * 0.5f) + 2.5f));
            // This object stands at the door and not in the middle of the building, which is a
            // separate object. It is lifted by 1.5 so that the box of height 3, centred on it,
            // reaches from the ground to 3.
            var house = world.CreateObject("House for sale " + (i + 1), doorAt + new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
            house.Transform.SetParent(town.Places);
            var door = house.Add(new BoxCollider { Size = new Vector3(4f, 3f, 3.5f), IsTrigger = true });
            // A spot beside the door, 1.8 along x and 0.8 nearer the wall. The half turn for the
            // south row makes whoever stands there look to the street, as the door does.
            var target = world.CreateObject("Wife's place " + (i + 1), doorAt + new Vector3(1.8f, 0f, facing * -0.8f), Rotations.Euler(0f, south ? 180f : 0f, 0f));
            target.Transform.SetParent(house.Transform);

            var fx = world.CreateObject("For sale " + (i + 1), house.Transform);
            // The parent is 1.5 above the ground, so -1.45 brings the glow to 0.05, just over it.
            fx.Transform.LocalPosition = new Vector3(0f, -1.45f, 0f);
            Shapes.Part(world, fx.Transform, "Glow", Vector3.Zero, new Vector3(4.4f, 0.04f, 3.8f), new Color(1f, 0.85f, 0.25f, 0.55f), PrimitiveShape.Cylinder);
            var sign = Shapes.Sign(world, offer.Name.ToUpperInvariant() + " · FOR SALE $" + Money(offer.Price), doorAt + new Vector3(0f, size.Y + 2f, facing * -0.5f), Shapes.Gold, 1.1f);
            // The sign joins the glow under one object, which is the one given to the purchase as
            // its effect. Switching that object off takes both away together.
            sign.SceneObject.Transform.SetParent(fx.Transform);

            // Every house gets its own component, but the question, messages, sound and wife are
            // the same objects for all of them. Only the price, name, door trigger, target place
            // and glow differ, so a change to a shared panel shows at every house.
            house.Add(new HousePurchase
            {
                housePrice = offer.Price,
                houseName = offer.Name,
                wifeObject = wife,
                wifeTargetPosition = target.Transform,
                houseLocation = house.Transform,
                playerBankAccount = town.Bank,
                confirmationPanel = ask.SceneObject,
                confirmationText = question,
                messagePanel = unused.SceneObject,
                messageText = message,
                houseCollider = door,
                purchaseSound = sound,
                successPanel = success.SceneObject,
                failurePanel = failure.SceneObject,
                fxEffect = fx,
            });
        }
    }

    // ----- Wells -----

    private static void Wells(TownContext town, InteractionPrompt prompt, HudLines ui)
    {
        var world = town.World;
        var c = TownLayout.WellBlock.Centre;
        // Made before the wells, so that the ledger is in the world by the time a button can count
        // a purchase on it.
        world.CreateObject(WellManagerName).Add(new WellManager { wellCountText = ui.Wells, totalIncomeText = ui.WaterIncome });
        Shapes.Sign(world, "WELLS · water sells itself", c + new Vector3(0f, 7f, -14f), new Color(0.7f, 0.9f, 1f), 1.5f);

        // The water market, where every buyer comes for the bottles; it is what the buyers look for.
        var market = world.CreateObject("Water market", c + new Vector3(0f, 0f, -7f), Quaternion.Identity);
        market.Tag = WellTag;
        market.Transform.SetParent(town.Places);
        Shapes.Part(world, market.Transform, "Market stall", new Vector3(0f, 0.5f, 1.5f), new Vector3(4f, 1f, 1f), new Color(0.35f, 0.55f, 0.8f));
        Shapes.Part(world, market.Transform, "Market awning", new Vector3(0f, 2.6f, 1.5f), new Vector3(4.4f, 0.2f, 1.8f), new Color(0.9f, 0.95f, 1f));

        // One arrival point is shared by the buyers of every well; only their template differs
        // from well to well.
        var buyerSpawn = world.CreateObject("Well buyers' arrival", TownLayout.WellBuyerArrival, Quaternion.Identity);
        buyerSpawn.Transform.SetParent(town.Places);
        var notice = UiParts.Label(world, "Well notice", string.Empty, TopCentre, new Vector2(0f, -428f), new Vector2(1100f, 56f), 34f);
        notice.Color = new Color(1f, 0.6f, 0.5f);
        var bottle = Bottle(world);
        for (var i = 0; i < Economy.Wells.Length; i++)
        {
            var offer = Economy.Wells[i];
            // Steps of 8 from -16 put five wells at -16, -8, 0, 8 and 16, centred on the block.
            // The triggers below are 6 wide, so 2 remain between neighbours and the player is
            // never at two wells at once. A wider trigger or a smaller step would let two buy
            // buttons compete.
            var at = c + new Vector3(-16f + (i * 8f), 0f, 3f);
            var o = world.CreateObject("Well " + (i + 1), at, Quaternion.Identity);
            o.Transform.SetParent(town.Places);
            o.Add(new BoxCollider { Size = new Vector3(6f, 3f, 6f), Center = new Vector3(0f, 1.5f, 0f), IsTrigger = true });
            Shapes.Block(world, "Rim", new Vector3(0f, 0f, 0f), new Vector3(2.4f, 1f, 2.4f), new Color(0.55f, 0.52f, 0.5f), parent: o.Transform);
            Shapes.Part(world, o.Transform, "Water", new Vector3(0f, 1.01f, 0f), new Vector3(1.8f, 0.02f, 1.8f), GroundBuilder.Sea, PrimitiveShape.Cylinder);
            Shapes.Part(world, o.Transform, "Post left", new Vector3(-1.1f, 1.8f, 0f), new Vector3(0.2f, 1.6f, 0.2f), new Color(0.5f, 0.3f, 0.2f));
            Shapes.Part(world, o.Transform, "Post right", new Vector3(1.1f, 1.8f, 0f), new Vector3(0.2f, 1.6f, 0.2f), new Color(0.5f, 0.3f, 0.2f));
            Shapes.Part(world, o.Transform, "Roof", new Vector3(0f, 2.8f, 0f), new Vector3(3f, 0.3f, 3f), new Color(0.5f, 0.3f, 0.2f));
            Shapes.Sign(world, offer.Name.ToUpperInvariant() + " $" + Money(offer.Price), at + new Vector3(0f, 3.8f, 0f), new Color(0.7f, 0.9f, 1f), 0.55f);

            var fountain = world.CreateObject("Running water", o.Transform);
            fountain.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
            // About 24 × 0.7 = 17 drops are alive at a time, so the limit of 24 is not reached.
            // Raising the rate or the lifetime needs a higher limit. The end colour has an alpha
            // of 0, so drops fade out and do not vanish suddenly.
            fountain.Add(new ParticleEffect { Looping = true, EmissionRate = 24f, Lifetime = 0.7f, Speed = 3f, Spread = 12f, Gravity = 9.81f, StartColor = new Color(0.55f, 0.8f, 1f, 0.9f), EndColor = new Color(0.7f, 0.9f, 1f, 0f), StartSize = 0.16f, EndSize = 0.06f, MaxParticles = 24 });
            var bottles = world.CreateObject("Bottles " + (i + 1), at + new Vector3(-1f, 0.25f, -2.2f), Quaternion.Identity);
            bottles.Transform.SetParent(o.Transform);

            var well = o.Add(new Well
            {
                wellPrice = offer.Price,
                bottlePrefab = bottle,
                spawnPoint = bottles.Transform,
                bottlesPerCycle = offer.BottlesPerCycle,
                npcBuyerPrefab = Buyer(world, offer.BottlePrice),
                npcSpawnPoint = buyerSpawn.Transform,
                notificationText = notice,
                waterFX = fountain,
            });
            var caption = "Buy " + offer.Name + " — $" + Money(offer.Price);
            // The action captures the well declared in this pass of the loop, so each button buys
            // its own. The button needs the well and the well needs the button, which is why
            // buyButton is set afterwards.
            var button = UiParts.Button(world, "Buy well " + (i + 1), caption, Key.None, BottomCentre, new Vector2(0f, 220f), new Vector2(560f, 80f), () => BuyWell(well), null);
            well.buyButton = button.SceneObject;
            // The earnings come from the offer, but the ten seconds are plain text. A change to
            // the selling cycle must be made here as well.
            prompt.Register(button, caption + " · earns $" + Money(offer.PerSale) + " every 10 s");
        }
    }

    /// <summary>Buys the well and, when that bought it, counts it on the ledger (nothing else does, and the HUD would stay at "Wells: 0").</summary>
    private static void BuyWell(Well well)
    {
        // The state before the attempt tells a new purchase from the others. Without enough money
        // it stays false, and on a well already owned it was true before, so neither is counted.
        // When there is no ledger the count is skipped, but the purchase stands.
        var was = well.isPurchased;
        well.TryPurchaseWell();
        if (!was && well.isPurchased)
        {
            WellManager.Instance?.AddWell();
        }
    }

    private static Template Bottle(World world) =>
        world.Templates.Find("Water bottle") ?? world.Templates.Register("Water bottle", static w =>
        {
            // One shape: a batch of bottles comes every ten seconds at every well, so each is as light as it can be.
            var o = w.CreateObject("Water bottle");
            o.Transform.LocalScale = new Vector3(0.22f, 0.42f, 0.22f);
            o.Add(new MeshRenderer(PrimitiveShape.Cylinder, new Color(0.45f, 0.75f, 1f, 0.9f)));
            return o;
        });

    private static Template Buyer(World world, int bottlePrice)
    {
        // The price is part of the template's name because the factory builds it into the buyer.
        // Under one shared name the first well's price would be used for all; this way wells with
        // an equal price share a template and the others get their own. The spawned object itself
        // is simply named "Water buyer".
        var name = "Water buyer $" + bottlePrice.ToString(CultureInfo.InvariantCulture);
        return world.Templates.Find(name) ?? world.Templates.Register(name, w =>
        {
            var o = w.CreateObject("Water buyer");
            Figure(w, o.Transform, new Color(0.3f, 0.45f, 0.9f));
            Shapes.Part(w, o.Transform, "Basket", new Vector3(0.35f, 0.8f, 0.25f), new Vector3(0.4f, 0.3f, 0.3f), new Color(0.7f, 0.55f, 0.3f));
            // The agent stops 1.5 short of its goal, so a buyer ends up in front of the market and
            // does not push into its centre.
            o.Add(new NavAgent { Speed = 2.5f, StoppingDistance = 1.5f });
            o.Add(new NPCBuyer { bottlePrice = bottlePrice });
            return o;
        });
    }

    // ----- The harbor -----

    private static void Harbor(TownContext town, InteractionPrompt prompt)
    {
        var world = town.World;
        var backing = UiParts.Panel(world, "Harbor notice backing", Centre, new Vector2(0f, 200f), new Vector2(1540f, 130f), Warning);
        var notice = UiParts.Label(world, "Harbor notice", string.Empty, Centre, new Vector2(0f, 200f), new Vector2(1500f, 120f), 34f);
        notice.Color = new Color(1f, 0.8f, 0.5f);
        // The backing follows the notice through this link, so the code that shows the notice
        // handles only the text and knows nothing of the backing.
        world.CreateObject("Harbor notice link").Add(new ShownWithAny { Target = backing.SceneObject, Sources = [notice.SceneObject] });
        notice.SceneObject.SetActive(false);

        var gate = world.CreateObject(HarborGateName, TownLayout.HarborGate, Quaternion.Identity);
        // The trigger's width of 12 fills the opening exactly: the posts at ±6.2 are 0.4 thick, so
        // their inner faces are at ±6. The beam's 12.8 reaches their outer faces. A wider gate
        // means changing all three.
        gate.Add(new BoxCollider { Size = new Vector3(12f, 3f, 2f), IsTrigger = true });
        Shapes.Part(world, gate.Transform, "Gate post left", new Vector3(-6.2f, 1f, 0f), new Vector3(0.4f, 4f, 0.4f), new Color(0.3f, 0.3f, 0.35f));
        Shapes.Part(world, gate.Transform, "Gate post right", new Vector3(6.2f, 1f, 0f), new Vector3(0.4f, 4f, 0.4f), new Color(0.3f, 0.3f, 0.35f));
        Shapes.Part(world, gate.Transform, "Gate beam", new Vector3(0f, 3f, 0f), new Vector3(12.8f, 0.4f, 0.4f), new Color(0.3f, 0.3f, 0.35f));
        Shapes.Sign(world, "BIG BOAT TO CAPITAL CITY · $" + Money(Economy.BoatFare) + " IN HAND", TownLayout.HarborGate + new Vector3(0f, 4f, 0f), Shapes.Gold, 1.2f);
        var harbor = gate.Add(new HarborAccess { requiredMoney = Economy.BoatFare, notificationText = notice });

        // The plank from the pier to the boat, and the gangway trigger at its foot.
        Shapes.Part(world, town.Places, "Gangway plank", TownLayout.Gangway + new Vector3(6f, -0.9f, 0f), new Vector3(12f, 0.2f, 2.4f), new Color(0.55f, 0.42f, 0.3f));
        var gangway = world.CreateObject(GangwayName, TownLayout.Gangway, Quaternion.Identity);
        gangway.Add(new BoxCollider { Size = new Vector3(4f, 3f, 6f), IsTrigger = true });
        // Starts with an empty action because BoatBoarding needs the button's object and the
        // button needs BoatBoarding's Board. The real action is added as a listener once both
        // exist.
        var board = UiParts.Button(world, "Board the boat", "Board the big boat", Key.None, BottomCentre, new Vector2(0f, 220f), new Vector2(560f, 80f), static () => { }, null);
        var boarding = gangway.Add(new BoatBoarding
        {
            Harbor = harbor,
            BoardButton = board.SceneObject,
            Boat = world.FindByName(HarborBuilder.BoatName)?.Transform,
            Clock = town.Clock,
            CameraRig = town.CameraRig,
        });
        board.Clicked.AddListener(boarding.Board);
        // Hidden until BoatBoarding, which holds the button's object, shows it.
        board.SceneObject.SetActive(false);
        prompt.Register(board, "Board the big boat to CAPITAL City");
    }

    // ----- The property panel -----

    private static void PropertyPanel(World world)
    {
        var panel = UiParts.Panel(world, "Property panel", Centre, Vector2.Zero, new Vector2(900f, 560f), PanelBlue);
        UiParts.Label(world, "Property title", "YOUR PROPERTY", Centre, new Vector2(0f, 230f), new Vector2(860f, 60f), 46f, parent: panel.Transform).Color = Shapes.Gold;
        var text = UiParts.Label(world, "Property list", string.Empty, Centre, new Vector2(0f, 10f), new Vector2(840f, 360f), 30f, HorizontalAlign.Left, panel.Transform);
        // The list grows downwards from the top of its area, so the first lines keep their place
        // as more property is bought.
        text.Vertical = VerticalAlign.Top;
        var close = UiParts.Button(world, "Close property", "Close", Key.None, Centre, new Vector2(0f, -225f), new Vector2(300f, 70f), static () => { }, panel.Transform);
        var open = UiParts.Button(world, "Property", "Property", Key.None, TopLeft, new Vector2(110f, -512f), new Vector2(180f, 60f), static () => { }, null);
        // Both buttons answer to the same input action, so one key can open and close the panel.
        // Their own actions are empty because PanelpProperti is handed both buttons and the panel.
        close.HotkeyAction = open.HotkeyAction = InputAction.Property;
        world.CreateObject("Property switch").Add(new PanelpProperti { panelA = panel.SceneObject, openButton = open, closeButton = close });
        // The component sits on an object outside the panel, so hiding the panel does not switch
        // it off along with its text.
        world.CreateObject("Property list text").Add(new PropertyList { Text = text, Panel = panel.SceneObject });
    }

    // ----- Shared shapes -----

    /// <summary>A standing figure, feet at <paramref name="feet"/> below the parent's origin.</summary>
    private static void Figure(World world, Transform parent, Color shirt, float feet = 0f)
    {
        // Both heights are counted from feet, so one number moves the whole figure: 0 puts the
        // body's centre at 0.85, and -1 puts it at -0.15 and the head at 0.6.
        Shapes.Part(world, parent, "Body", new Vector3(0f, feet + 0.85f, 0f), new Vector3(0.6f, 0.85f, 0.6f), shirt, PrimitiveShape.Capsule);
        Shapes.Part(world, parent, "Head", new Vector3(0f, feet + 1.6f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.95f, 0.8f, 0.65f), PrimitiveShape.Sphere);
    }

    /// <summary>
    /// Groups thousands and drops decimals in the invariant culture, so 25000 reads "25,000"
    /// whatever the language of the machine. The dollar sign is left to the caller.
    /// </summary>
    private static string Money(int dollars) => dollars.ToString("N0", CultureInfo.InvariantCulture);
}
