using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The dangers of the town: the air drops on every third day (with their switch on the HUD), the
/// endless bomb raids with their siren and warning, cars that blow up when their health runs
/// out, and the camera's shakers on a mount under the camera rig.
/// Stable names: "Air drops", "Air drop switch", "Raid", "Raid subtitle", "Car wrecks", "Camera shake".
/// </summary>
public static class HazardBuilder
{
    public const string AirDropsName = "Air drops";
    public const string RaidName = "Raid";
    public const string SubtitleName = "Raid subtitle";
    public const string SwitchName = "Air drop switch";

    public const string AirDropBombTemplate = "AirDropBomb";
    public const string RaidBombTemplate = "RaidBomb";

    /// <summary>
    /// Air-drop bombs kept going round at most: about five drop days' worth, reached within the
    /// first game hour, so a long game's bombs, blasts and frame stay level.
    /// </summary>
    public const int MaxDropBombsInPlay = 40;

    // Copies built when the hazards start, so that an hour of raids and drop days brings in copies
    // built ahead instead of building them mid-game: the capped drop bombs all, and a little
    // more than the most blasts (and raid bombs) seen alive at once over an hour.
    private const int PreparedDropBlasts = 26;
    private const int PreparedRaidBombs = 76;
    private const int PreparedRaidBlasts = 36;

    private static readonly Color Fire = new(1f, 0.86f, 0.38f);
    private static readonly Color Ember = new(0.85f, 0.2f, 0.02f, 0f);
    private static readonly Color Smoke = new(0.22f, 0.2f, 0.19f, 0.85f);
    private static readonly Color SmokeGone = new(0.35f, 0.33f, 0.32f, 0f);

    public static void Build(TownContext town)
    {
        var world = town.World;

        // The shakers sit on a mount under the rig: the rig keeps placing the camera, they move the mount.
        var mount = ShakeMount.Add(town.CameraRig);
        var goncangan = mount.Add(new GoncanganCamera { shakeDuration = 0.5f, shakeMagnitude = 0.3f });
        mount.Add(new CameraShake());
        mount.Add(new KameraShake());

        var dropBlasts = new[]
        {
            Effect(world, "DropBlast", fireball: 70, flash: 9f, light: 45f, smoke: 0, debris: 0, scale: 1.4f),
            Effect(world, "DropSmoke", fireball: 0, flash: 0f, light: 0f, smoke: 40, debris: 0, scale: 1.6f),
            Effect(world, "DropDebris", fireball: 0, flash: 0f, light: 0f, smoke: 0, debris: 45, scale: 1.3f),
        };
        var raidBlasts = new[]
        {
            RaidBlast(world),
            Effect(world, "RaidBlastWide", fireball: 55, flash: 7f, light: 34f, smoke: 12, debris: 28, scale: 1.2f),
        };

        // Every bomb of a kind shares its look: drop days add bombs that go round for good.
        var dropLook = new BombLook(DropBombMesh.Value, Swatches("Air-drop bomb", new Color(0.3f, 0.35f, 0.2f), new Color(0.8f, 0.1f, 0.08f)), DropBombRadius);
        var raidLook = new BombLook(RaidBombMesh.Value, Swatches("Raid bomb", new Color(0.18f, 0.18f, 0.2f), new Color(0.9f, 0.75f, 0.1f)), RaidBombRadius);
        var dropBomb = world.Templates.Register(AirDropBombTemplate, w =>
        {
            // The drop bomb brings its own trigger with the crack of its casing, heard over the blast.
            var bomb = BombBody(w, "Air-drop bomb", dropLook, 40f);
            bomb.Add(new AirDropTrigger { explosionSound = GameSounds.Explosions[2] });
            return bomb;
        });
        var raidBomb = world.Templates.Register(RaidBombTemplate, w => BombBody(w, "Raid bomb", raidLook, 30f));

        // Air drops.
        var drops = world.CreateObject(AirDropsName);
        var manager = drops.Add(new AirDropManager
        {
            airDropPrefabs = [dropBomb],
            player = town.Player.Transform,
            explosionEffects = dropBlasts,
            fallSound = HazardSounds.Whistle,
            explosionSound = HazardSounds.BigBlasts[0],
            fogColorAfterExplosion = new Color(0.42f, 0.26f, 0.16f),
            fogDensityAfterExplosion = 0.05f,
            cameraShake = goncangan,
            FogFadeSeconds = 2.5f,
            UnexplodedLifetime = 30f,
            MaxBombsInPlay = MaxDropBombsInPlay,
            PreparedBombs = MaxDropBombsInPlay,
            PreparedBlasts = PreparedDropBlasts,
        });

        // The switch on the HUD, under the money; the toggle's own clock runs on the same object.
        var button = UiParts.Button(world, SwitchName, "Air drops", Key.None, new Vector2(0f, 1f), new Vector2(190f, -270f), new Vector2(340f, 60f), static () => { });
        button.FontSize = 28f;
        button.HotkeyAction = InputAction.AirDrops;
        var toggle = button.SceneObject.Add(new AirDropToggle { airDropManager = manager });
        button.SceneObject.Add(new AirDropSwitch { Toggle = toggle, Manager = manager, Button = button });

        // The raid.
        var subtitle = UiParts.Label(world, SubtitleName, string.Empty, new Vector2(0.5f, 1f), new Vector2(0f, -495f), new Vector2(1120f, 64f), 56f);
        subtitle.Color = new Color(1f, 0.25f, 0.15f);
        world.CreateObject(RaidName).Add(new BombDropper
        {
            bombPrefab = raidBomb,
            playerTransform = town.Player.Transform,
            sirenSound = HazardSounds.RaidSiren,
            tensionMusic = GameSounds.Tension,
            subtitleText = subtitle,
            bombExplosions = raidBlasts,
            explosionSounds = [.. GameSounds.Explosions],
            UnexplodedLifetime = 20f,
            PreparedBombs = PreparedRaidBombs,
            PreparedBlasts = PreparedRaidBlasts,
        });

        // Every car, parked or arriving later, goes up in flames when its health runs out.
        var carBlast = Effect(world, "CarBlast", fireball: 90, flash: 10f, light: 50f, smoke: 25, debris: 40, scale: 1.5f);
        world.CreateObject("Car wrecks").Add(new CarWrecks
        {
            Blast = carBlast,
            Sound = HazardSounds.CarBlast,
            LooseParts = world.Templates.Register("CarLooseParts", LooseParts),
            Fire = world.Templates.Register("WreckFire", WreckFire),
            PartForce = 14f,
            Radius = 5f,
            Upward = 2f,
            FlipForce = 2400f,
            ThrowForce = 7000f,
            FireSeconds = 40f,
        });
    }

    /// <summary>
    /// A bomb: a fat body with a band and tail fins, a ball collider and a heavy body. One object
    /// with one renderer, whatever the number of bombs: the mesh (paint and band swatches of one
    /// small texture) and the material are shared.
    /// </summary>
    private static SceneObject BombBody(World world, string name, BombLook look, float mass)
    {
        var o = world.CreateObject(name);
        o.Add(new SphereCollider { Radius = look.Radius });
        o.Add(new RigidBody { Mass = mass, Drag = 0.02f, AngularDrag = 2f });
        o.Add(new MeshRenderer { Mesh = look.Mesh, Material = look.Material });
        return o;
    }

    private const float DropBombRadius = 0.42f;
    private const float RaidBombRadius = 0.32f;

    // Where the two swatches of a bomb's texture are read: the paint on the left, the band on the right.
    private static readonly Vector2 PaintSwatch = new(0.25f, 0.5f);
    private static readonly Vector2 BandSwatch = new(0.75f, 0.5f);

    private static readonly Lazy<MeshData> DropBombMesh = new(() => BombMesh("Air-drop bomb", DropBombRadius));
    private static readonly Lazy<MeshData> RaidBombMesh = new(() => BombMesh("Raid bomb", RaidBombRadius));

    /// <summary>The shell (a capsule), the band round it (a flat cylinder) and the two crossed tail fins as one mesh.</summary>
    private static MeshData BombMesh(string name, float radius)
    {
        var d = radius * 2f;
        var fins = Matrix4x4.CreateTranslation(0f, radius * 1.9f, 0f);
        return MeshData.Combine(
            name,
            new MeshPart(Primitives.Get(PrimitiveShape.Capsule), Matrix4x4.CreateScale(d, d * 1.9f, d), PaintSwatch),
            new MeshPart(Primitives.Get(PrimitiveShape.Cylinder), Matrix4x4.CreateScale(d * 1.04f, d * 0.18f, d * 1.04f) * Matrix4x4.CreateTranslation(0f, radius * 0.4f, 0f), BandSwatch),
            new MeshPart(Primitives.Get(PrimitiveShape.Box), Matrix4x4.CreateScale(d * 1.5f, d * 0.6f, 0.05f) * fins, PaintSwatch),
            new MeshPart(Primitives.Get(PrimitiveShape.Box), Matrix4x4.CreateScale(0.05f, d * 0.6f, d * 1.5f) * fins, PaintSwatch));
    }

    /// <summary>A material showing a two-swatch texture: the paint and the band.</summary>
    private static Material Swatches(string name, Color paint, Color band)
    {
        var texture = new Texture(name, 2, 1);
        texture.SetPixel(0, 0, paint);
        texture.SetPixel(1, 0, band);
        return new Material { Color = Color.White, Texture = texture };
    }

    private sealed record BombLook(MeshData Mesh, Material Material, float Radius);

    /// <summary>The raid's usual blast (a wave's bomb bursting), registered in <paramref name="world"/> as "RaidBlast".</summary>
    public static Template RaidBlast(World world) =>
        Effect(world, "RaidBlast", fireball: 40, flash: 6f, light: 30f, smoke: 18, debris: 20, scale: 1f);

    /// <summary>
    /// An explosion effect template: a fireball with a flash of light, rising smoke and flying
    /// debris (any of them may be left out), a camera shake, removed when its last particle is gone.
    /// </summary>
    private static Template Effect(World world, string name, int fireball, float flash, float light, int smoke, int debris, float scale) =>
        world.Templates.Register(name, w =>
        {
            var root = w.CreateObject(name);
            root.Add(new ExplosionShake { Magnitude = 0.3f * scale, Reach = 40f * scale });
            if (flash > 0f)
            {
                var glow = w.CreateObject("Flash", root.Transform);
                glow.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
                glow.Add(new PointLight { Color = new Color(1f, 0.62f, 0.25f), Intensity = flash, Range = light });
                glow.Add(new ExplosionLight { Seconds = 0.8f });
            }

            if (fireball > 0)
            {
                Particles(w, root, "Fireball", new ParticleEffect
                {
                    Burst = fireball,
                    EmissionRate = 0f,
                    Duration = 0.1f,
                    Lifetime = 1f,
                    Speed = 7f * scale,
                    Spread = 180f,
                    Gravity = -3f,
                    StartColor = Fire,
                    EndColor = Ember,
                    StartSize = 1.5f * scale,
                    EndSize = 0.4f * scale,
                    DestroyWhenDone = true,
                });
                Particles(w, root, "Core", new ParticleEffect
                {
                    Burst = fireball / 3,
                    EmissionRate = 0f,
                    Duration = 0.1f,
                    Lifetime = 0.5f,
                    Speed = 2.5f * scale,
                    Spread = 180f,
                    Gravity = 0f,
                    StartColor = new Color(1f, 1f, 0.85f),
                    EndColor = Fire.WithAlpha(0f),
                    StartSize = 3f * scale,
                    EndSize = 1.2f * scale,
                    DestroyWhenDone = true,
                });
            }

            if (smoke > 0)
            {
                Particles(w, root, "Smoke", new ParticleEffect
                {
                    Burst = smoke / 2,
                    EmissionRate = smoke,
                    Duration = 1.2f,
                    Lifetime = 3.2f,
                    Speed = 2.2f * scale,
                    Spread = 55f,
                    Gravity = -1.2f,
                    StartColor = Smoke,
                    EndColor = SmokeGone,
                    StartSize = 0.9f * scale,
                    EndSize = 2.4f * scale,
                    DestroyWhenDone = true,
                });
            }

            if (debris > 0)
            {
                Particles(w, root, "Debris", new ParticleEffect
                {
                    Burst = debris,
                    EmissionRate = 0f,
                    Duration = 0.1f,
                    Lifetime = 1.5f,
                    Speed = 11f * scale,
                    Spread = 70f,
                    Gravity = 9.81f,
                    StartColor = new Color(0.3f, 0.24f, 0.18f),
                    EndColor = new Color(0.15f, 0.12f, 0.1f, 0.3f),
                    StartSize = 0.28f,
                    EndSize = 0.18f,
                    DestroyWhenDone = true,
                });
            }

            // However the particles go, the effect is gone after a few seconds (back in its pool when it came from one).
            root.Add(new EffectLifetime { Seconds = 6f });
            return root;
        });

    private static void Particles(World world, SceneObject root, string name, ParticleEffect effect)
    {
        var o = world.CreateObject(name, root.Transform);
        o.Add(effect);
    }

    /// <summary>The panels a car sheds when it blows up: bonnet, boot lid, bumpers and doors, each with a collider of its own (off until then).</summary>
    private static SceneObject LooseParts(World world)
    {
        var root = world.CreateObject("Loose parts");
        var paint = new Color(0.55f, 0.55f, 0.58f);
        Panel(world, root, "Bonnet", new Vector3(0f, 0.52f, 1.45f), new Vector3(1.6f, 0.06f, 1.0f), paint);
        Panel(world, root, "Boot lid", new Vector3(0f, 0.52f, -1.6f), new Vector3(1.5f, 0.06f, 0.7f), paint);
        Panel(world, root, "Front bumper", new Vector3(0f, -0.05f, 2.05f), new Vector3(1.9f, 0.25f, 0.15f), new Color(0.2f, 0.2f, 0.22f));
        Panel(world, root, "Rear bumper", new Vector3(0f, -0.05f, -2.05f), new Vector3(1.9f, 0.25f, 0.15f), new Color(0.2f, 0.2f, 0.22f));
        Panel(world, root, "Door left", new Vector3(-0.93f, 0.25f, -0.1f), new Vector3(0.06f, 0.5f, 1.2f), paint);
        Panel(world, root, "Door right", new Vector3(0.93f, 0.25f, -0.1f), new Vector3(0.06f, 0.5f, 1.2f), paint);
        return root;
    }

    private static void Panel(World world, SceneObject root, string name, Vector3 at, Vector3 size, Color color)
    {
        var part = world.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = at;
        part.Add(new BoxCollider { Size = size, Enabled = false });
        var look = world.CreateObject("Look", part.Transform);
        look.Transform.LocalScale = size;
        look.Add(new MeshRenderer(PrimitiveShape.Box, color));
    }

    /// <summary>Flames, black smoke and a flickering glow on a wreck, hidden until the car dies.</summary>
    private static SceneObject WreckFire(World world)
    {
        var root = world.CreateObject("Wreck fire");
        var flames = world.CreateObject("Flames", root.Transform);
        flames.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.8f);
        flames.Add(new ParticleEffect
        {
            Looping = true,
            EmissionRate = 60f,
            Lifetime = 0.9f,
            Speed = 1.8f,
            Spread = 40f,
            Gravity = -2.5f,
            StartColor = new Color(1f, 0.95f, 0.55f),
            EndColor = new Color(0.95f, 0.25f, 0.02f, 0.2f),
            StartSize = 1.1f,
            EndSize = 0.35f,
            MaxParticles = 80,
        });
        var smoke = world.CreateObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.4f);
        smoke.Add(new ParticleEffect
        {
            Looping = true,
            EmissionRate = 8f,
            Lifetime = 3.5f,
            Speed = 1.4f,
            Spread = 25f,
            Gravity = -1f,
            StartColor = new Color(0.08f, 0.08f, 0.08f, 0.8f),
            EndColor = new Color(0.3f, 0.3f, 0.3f, 0f),
            StartSize = 0.7f,
            EndSize = 2.2f,
            MaxParticles = 40,
        });
        var glow = world.CreateObject("Glow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.5f);
        glow.Add(new PointLight { Color = new Color(1f, 0.5f, 0.15f), Intensity = 2.5f, Range = 14f });
        return root;
    }
}
