/*
 * Builds a small field on which the money systems can be tried together: coins, a bank, a mortal
 * body, a day clock and saving. Register stores Build under the scene's name, and Build wires
 * everything by handing finished objects to the components that need them. That fixes the order:
 * labels come before the components that write to them, the bank account before the player's
 * stats, and the save manager last, since it takes the stats, account, clock and player transform.
 * The coin template is shared by the loose coins and the body that bursts. Hud places a label on
 * the screen, and Child places a widget inside a panel.
 */
using System.Numerics;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Demo;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.MoneyTest;

/// <summary>
/// The money, bank, coins, health, clock and saves on one small field: walk into the bank
/// counter, pick up coins, watch the body burst into coins, and save or load.
/// </summary>
public static class MoneyTestScene
{
    public const string Name = "MoneyTest";

    /// <summary>
    /// Adds the scene to the world's list without building it. A null world throws before anything
    /// is registered.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        world.UsePhysics();
        // Registers a recipe for a coin instead of making one. The recipe uses the world it is
        // passed, not the outer variable, and must return the finished object. Both the row of
        // loose coins and the body's burst draw on this template, so a change here alters both.
        var coinTemplate = world.Templates.Register("MoneyCoin", w =>
        {
            var o = w.CreateObject("Coin");
            o.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            o.Add(new MeshRenderer(PrimitiveShape.Sphere, new Color(1f, 0.85f, 0.1f)));
            // A trigger reports touches without blocking, so the player can pass through a coin
            // while picking it up.
            o.Add(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            o.Add(new CoinPickup { coinValue = 1 });
            return o;
        });

        var camera = world.CreateObject("Camera", new Vector3(0f, 9f, -14f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        // Aimed after the camera has its position, since the direction depends on both points:
        // from height 9 behind the field down to a spot just past its middle.
        camera.Transform.LookAt(new Vector3(0f, 0f, 2f));
        camera.Add(new Camera { FieldOfView = 60f });
        // Kept in a variable because the clock below takes this light as its directional light.
        var sun = world.CreateObject("Sun").Add(new SunLight());
        var ground = world.CreateObject("Ground");
        ground.Tag = "Terrain";
        // The plane is 10 by 10 units, so this gives a field of 30 by 30, reaching 15 each way
        // from the middle. It has a mesh and no collider.
        ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        ground.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(0.35f, 0.55f, 0.3f)));

        // HUD.
        var money = Hud(world, "Money", new Vector2(0f, 1f), new Vector2(160f, -50f), HorizontalAlign.Left);
        var day = Hud(world, "Day", new Vector2(1f, 1f), new Vector2(-160f, -50f), HorizontalAlign.Right);
        var clock = Hud(world, "Clock", new Vector2(1f, 1f), new Vector2(-160f, -100f), HorizontalAlign.Right);
        var coins = Hud(world, "Coins", new Vector2(0f, 1f), new Vector2(160f, -100f), HorizontalAlign.Left);
        var note = Hud(world, "Note", new Vector2(0.5f, 1f), new Vector2(0f, -160f), HorizontalAlign.Center);
        var over = world.CreateObject("Game over").Add(new Panel());
        over.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 200f));
        // Placed first, then hidden. The UI manager gets the panel's scene object, which is what
        // has to be made active for the panel to show.
        over.SceneObject.SetActive(false);
        world.CreateObject("UI").Add(new UIManager { moneyText = money, gameOverScreen = over.SceneObject });

        // Made before the player because one account is shared by the player's stats and the save
        // manager.
        var bank = world.CreateObject("Bank account").Add<BankAccount>();
        var player = world.CreateObject("Player", new Vector3(0f, 1f, -4f), Quaternion.Identity);
        player.Tag = "Player";
        player.Add(new MeshRenderer(PrimitiveShape.Capsule, new Color(0.2f, 0.4f, 0.9f)));
        player.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        // Kinematic, so gravity does not pull the player down; with no collider on the ground,
        // nothing would stop the fall.
        player.Add(new RigidBody { IsKinematic = true });
        player.Add(new AudioSource());
        player.Add<PlayerCapsule>();
        var stats = player.Add(new PlayerStats { moneySound = GameSounds.MoneyChime, bankAccount = bank });

        // The field has no household: nobody's upkeep counts its days.
        var cycle = world.CreateObject("Clock").Add(new DayNightCycleWithFogAndClock
        {
            ExpectsWife = false,
            directionalLight = sun,
            lightColor = new ColorGradient().Add(0f, new Color(0.2f, 0.2f, 0.4f)).Add(0.25f, new Color(1f, 0.6f, 0.4f)).Add(0.5f, Color.White).Add(0.75f, new Color(1f, 0.5f, 0.3f)).Add(1f, new Color(0.2f, 0.2f, 0.4f)),
            dayCounterText = day,
            clockText = clock,
            fogColorMorning = new Color(0.9f, 0.8f, 0.7f),
            fogColorDay = new Color(0.75f, 0.85f, 0.95f),
            fogColorNight = new Color(0.1f, 0.1f, 0.2f),
            fogDensity = 0.01f,
            rainFX = world.CreateObject("Rain", new Vector3(0f, 12f, 0f), Quaternion.Identity).Add(new ParticleEffect { Looping = true, EmissionRate = 300f, Lifetime = 1.5f, Speed = 2f, Spread = 80f, Gravity = 9.81f, StartColor = new Color(0.6f, 0.7f, 1f, 0.8f), StartSize = 0.05f }),
        });

        // Bank counter with its panel.
        var counter = world.CreateObject("Bank counter", new Vector3(5f, 1f, 0f), Quaternion.Identity);
        counter.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.6f, 0.5f, 0.3f)));
        // The counter itself is not scaled, so the trigger is much larger than the drawn box:
        // centred on x 5, it covers x from 3 to 7 and z from -2 to 2, and walking near the counter
        // is enough to enter it.
        counter.Add(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
        var panel = world.CreateObject("Bank panel").Add(new Panel());
        panel.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(700f, 420f));
        var balance = Child(world, panel, new Label { FontSize = 36f }, new Vector2(0f, 150f), new Vector2(640f, 60f));
        var carried = Child(world, panel, new Label { FontSize = 36f }, new Vector2(0f, 80f), new Vector2(640f, 60f));
        // Integer content limits the field to whole amounts.
        var field = Child(world, panel, new InputField { Placeholder = "Jumlah", Content = InputContent.Integer }, new Vector2(0f, 0f), new Vector2(400f, 60f));
        // Sits on the panel's own scene object, so hiding the panel also deactivates this
        // component.
        var bankUi = panel.SceneObject.Add(new BankUI { amountInputField = field, bankBalanceText = balance, playerMoneyText = carried });
        // The two buttons are centred 320 apart and 280 wide, which leaves a gap of 40 between
        // them.
        var deposit = Child(world, panel, new Button { Caption = "Deposit", Hotkey = FortuneIsland.Platform.Input.Key.D }, new Vector2(-160f, -120f), new Vector2(280f, 80f));
        var withdraw = Child(world, panel, new Button { Caption = "Withdraw", Hotkey = FortuneIsland.Platform.Input.Key.W }, new Vector2(160f, -120f), new Vector2(280f, 80f));
        deposit.Clicked.AddListener(bankUi.Deposit);
        withdraw.Clicked.AddListener(bankUi.Withdraw);
        // Hidden only after its children and click handlers are in place. The counter keeps a
        // reference to the panel's component, through which it can be reached while inactive.
        panel.SceneObject.SetActive(false);
        counter.Add(new BankNPC { bankUI = bankUi });

        // Money coins and collectible coins.
        for (var i = 0; i < 6; i++)
        {
            // Six template coins in a row at z 8, from x -6 to -2 in steps of 0.8.
            world.Spawn(coinTemplate, new Vector3(-6f + (i * 0.8f), 0.5f, 8f), Quaternion.Identity);
            // A second row of six, of the other kind, at z -2, from x -6 to 0 in steps of 1.2.
            // These are built by hand and do not use the template.
            var koin = world.CreateObject("Koin", new Vector3(-6f + (i * 1.2f), 0.5f, -2f), Quaternion.Identity);
            koin.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
            koin.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.9f, 0.3f, 0.8f)));
            koin.Add(new BoxCollider { IsTrigger = true });
            koin.Add<Koin>();
        }

        // The target equals the number of Koin objects the loop makes; change the loop's count and
        // this number together.
        world.CreateObject("Coin counter").Add(new Pengaturancoin { targetCoin = 6, coinText = coins, notificationText = note, notificationSound = GameSounds.Click });

        // A body that dies and bursts into coins.
        var body = world.CreateObject("Dummy", new Vector3(-3f, 1f, 3f), Quaternion.Identity);
        body.Add(new MeshRenderer(PrimitiveShape.Capsule, new Color(0.8f, 0.2f, 0.2f)));
        // Uses the same template as the loose coins, with a burst of 20 to 30 of them.
        var health = body.Add(new HealthComponent { coinPrefab = coinTemplate, minCoins = 20, maxCoins = 30, coinSpawnSound = GameSounds.CoinBurst });
        body.Add(new MoneyTestDummy { Health = health });

        // Saves and their buttons.
        var saves = world.CreateObject("Saves").Add(new SaveLoadManager { playerStats = stats, bankAccount = bank, dayNightCycle = cycle, playerTransform = player.Transform });
        // Stands between the buttons and the save manager: the clicks below call its handlers, not
        // the manager directly.
        var buttons = world.CreateObject("Save buttons").Add(new SAVEANDLOADBUTTON { saveLoadManager = saves });
        var save = world.CreateObject("Save").Add(new Button { Caption = "Save", Hotkey = FortuneIsland.Platform.Input.Key.F5 });
        save.PlaceAt(new Vector2(1f, 0f), new Vector2(-180f, 160f), new Vector2(220f, 80f));
        save.Clicked.AddListener(buttons.OnSaveButtonClick);
        var load = world.CreateObject("Load").Add(new Button { Caption = "Load", Hotkey = FortuneIsland.Platform.Input.Key.F9 });
        load.PlaceAt(new Vector2(1f, 0f), new Vector2(-180f, 60f), new Vector2(220f, 80f));
        load.Clicked.AddListener(buttons.OnLoadButtonClick);
    }

    /// <summary>
    /// Makes one line of screen text, 300 by 50. The anchor is a fraction of the screen, with (0,
    /// 1) the top left corner, so offsets from the top are negative.
    /// </summary>
    private static Label Hud(World world, string name, Vector2 anchor, Vector2 offset, HorizontalAlign align)
    {
        var label = world.CreateObject(name).Add(new Label { FontSize = 40f, Horizontal = align });
        label.PlaceAt(anchor, offset, new Vector2(300f, 50f));
        return label;
    }

    /// <summary>
    /// Puts a widget on a new object under the parent, measured from the parent's middle. The
    /// object is named after the widget's type, so two labels in one panel share the name "Label":
    /// keep the returned reference and do not search by name. Returning T instead of Widget lets
    /// the caller reach members such as Clicked without a cast.
    /// </summary>
    private static T Child<T>(World world, Widget parent, T widget, Vector2 offset, Vector2 size)
        where T : Widget
    {
        var o = world.CreateObject(typeof(T).Name, parent.Transform);
        o.Add(widget);
        widget.PlaceAt(new Vector2(0.5f, 0.5f), offset, size);
        return widget;
    }
}
