/*
 * Builds the shared scene for the air drop tests and offers shortcuts to inspect it. The
 * constructor registers the bomb and blast templates, creates the player, the optional clock and
 * the shaker, and then wires them all into an AirDropManager. The manager is configured first and
 * joins the world last, so it starts with its settings complete. Tests then advance time with Run
 * and read the outcome from Bombs and the log counters.
 */
using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Tests.Kit;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Hazards;

/// <summary>A ground slab tagged "Terrain", a player with health at the origin, a clock, and the air drops over them.</summary>
internal sealed class HazardWorld
{
    public static readonly AudioClip Bang = new("bang", 8000, new float[800]);

    /// <summary>
    /// One distance serves as both minimum and maximum, which fixes how far from the player a drop
    /// lands. With start false the manager is configured but never added to the world, and with
    /// clock false Clock stays null.
    /// </summary>
    public HazardWorld(float dropDistance = 20f, bool clock = true, bool start = true, Action<AirDropManager>? setup = null)
    {
        Kit = new KitWorld();
        World.MakeCurrent();
        BombTemplate = World.Templates.Register("Bomb", w =>
        {
            var o = w.CreateObject("Bomb");
            o.Add(new SphereCollider { Radius = 0.4f });
            return o;
        });
        Boom = World.Templates.Register("Boom", w =>
        {
            var o = w.CreateObject("Boom");
            o.Add(new ParticleEffect { Burst = 5, EmissionRate = 0f, DestroyWhenDone = true });
            return o;
        });
        Player = World.CreateObject("Player", Vector3.Zero, Quaternion.Identity);
        Player.Tag = "Player";
        Health = Player.Add(new HealthComponent());
        if (clock)
        {
            // Day, morning and night share one fog colour, so the hour does not change it and the
            // different colour set for after an explosion stands out.
            Clock = World.CreateObject("Clock").Add(new DayNightCycleWithFogAndClock { dayDuration = 60f, fogColorDay = new Color(0.6f, 0.7f, 0.9f), fogColorMorning = new Color(0.6f, 0.7f, 0.9f), fogColorNight = new Color(0.6f, 0.7f, 0.9f), fogDensity = 0.004f });
        }

        Shaker = World.CreateObject("Camera").Add(new GoncanganCamera());
        Manager = new AirDropManager
        {
            airDropPrefabs = [BombTemplate],
            player = Player.Transform,
            minDropDistance = dropDistance,
            maxDropDistance = dropDistance,
            explosionEffects = [Boom],
            explosionSound = Bang,
            fogColorAfterExplosion = new Color(0.4f, 0.2f, 0.1f),
            cameraShake = Shaker,
            nextDropDay = 3,
        };
        // Runs after the defaults, so a test can override any of them, and before the manager
        // enters the world.
        setup?.Invoke(Manager);
        if (start)
        {
            World.CreateObject("Air drops").Add(Manager);
        }
    }

    public KitWorld Kit { get; }

    public World World => Kit.World;

    public Template BombTemplate { get; }

    public Template Boom { get; }

    public SceneObject Player { get; }

    public HealthComponent Health { get; }

    public DayNightCycleWithFogAndClock? Clock { get; }

    public GoncanganCamera Shaker { get; }

    public AirDropManager Manager { get; }

    /// <summary>
    /// Counts bombs that hang inactive too; a test that wants only active ones must filter the
    /// result.
    /// </summary>
    public List<SceneObject> Bombs => World.Objects.Where(o => o.Name == "Bomb" && !o.IsDestroyed).ToList();

    /// <summary>
    /// Matches the whole text exactly, while LinesStarting suits messages that end in changing
    /// values.
    /// </summary>
    public int Lines(string text) => World.Log.Entries.Count(e => e.Text == text);

    public int LinesStarting(string text) => World.Log.Entries.Count(e => e.Text.StartsWith(text, StringComparison.Ordinal));

    public void Run(float seconds) => Kit.Run(seconds);
}
