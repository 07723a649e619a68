using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Effects;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's small touches: the glitching television in the shop window, the street lamps
/// that flicker at night, the surf at the harbor and the music of the car dealer that start
/// near the player, a click on every button, the frame-rate readout on F3, sign boards that
/// face the camera, dinghies on the water, and the on-screen cover button with walls to use it.
/// </summary>
internal static class EffectsBuilder
{
    public const string FpsName = "FPS display";
    public const string CoverButtonName = "Cover button";
    public const string FlickerName = "Flickering light";

    /// <summary>Every how many lamps along the town's list one flickers.</summary>
    public const int FlickerEvery = 7;

    private static readonly Color TvFace = new(0.55f, 0.75f, 1f);

    public static void Build(TownContext town)
    {
        var world = town.World;
        ShopTv(town);
        FlickeringLamps(town);
        Sounds(town);
        Boats(town);
        Cover(town);

        world.CreateObject(FpsName).Add(new FPSDisplay { ToggleKey = Key.F3, Shown = false });
    }

    private static void ShopTv(TownContext town)
    {
        var world = town.World;
        var tv = world.CreateObject("Shop window TV", TownLayout.ShopWindowTv, Quaternion.Identity);
        tv.Transform.SetParent(town.Places);
        Shapes.Part(world, tv.Transform, "Casing", new Vector3(0f, 0f, 0.12f), new Vector3(2.3f, 1.5f, 0.25f), new Color(0.12f, 0.12f, 0.14f));
        var face = Shapes.Part(world, tv.Transform, "Screen", Vector3.Zero, new Vector3(2f, 1.2f, 0.04f), TvFace).Get<MeshRenderer>()!;
        face.Material.Unlit = true;
        face.Material.NoShadow = true;
        tv.Add(new GlitchEffect { Screen = face, ScreenColor = TvFace, GlitchOnStart = true, colorShiftRange = 0.35f });

        // The shop's hanging board turns to whoever looks at it.
        var board = world.CreateObject("TV sign board", TownLayout.ShopWindowTv + new Vector3(0f, 2.2f, -0.6f), Quaternion.Identity);
        board.Transform.SetParent(town.Places);
        Shapes.Part(world, board.Transform, "Board", Vector3.Zero, new Vector3(3f, 0.7f, 0.08f), new Color(0.2f, 0.22f, 0.35f));
        board.Add(new Billboard());

        // The board stays drawn, whatever culls it.
        board.Transform.Find("Board")?.SceneObject.Add(new ForceVisible());
        Shapes.Sign(world, "TV · RADIO", TownLayout.ShopWindowTv + new Vector3(0f, 2.2f, -0.7f), Color.White, 0.45f);
    }

    /// <summary>
    /// Some lamps have a loose contact. Their steady light is put out for good and a second one
    /// that blinks takes its place; the night lights switch the blinking one's object on at dusk
    /// and off at dawn, so the two never fight over the same light.
    /// </summary>
    private static void FlickeringLamps(TownContext town)
    {
        var world = town.World;
        var lamps = new List<PointLight>();
        foreach (var light in town.Lights.Lights)
        {
            if (light.Name == "Lamp light")
            {
                lamps.Add(light);
            }
        }

        // The lamps nearest the start flicker, so a new player sees it, and every few elsewhere.
        lamps.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, TownLayout.PlayerStart).CompareTo(Vector3.DistanceSquared(b.Transform.Position, TownLayout.PlayerStart)));
        for (var i = 0; i < lamps.Count; i++)
        {
            if (i >= 3 && i % FlickerEvery != 3)
            {
                continue;
            }

            var steady = lamps[i];
            steady.SceneObject.SetActive(false);
            var o = world.CreateObject(FlickerName, steady.Transform.Parent);
            o.Transform.LocalPosition = steady.Transform.LocalPosition;
            o.Add(new PointLight { Color = steady.Color, Intensity = steady.Intensity, Range = steady.Range });
            o.Add(new RandomBlinkLight { minInterval = 0.05f, maxInterval = 0.6f });
            town.Lights.AddObject(o);
        }
    }

    private static void Sounds(TownContext town)
    {
        var world = town.World;

        // The surf starts when the player walks onto the harbor front and stops when they leave it.
        var harbor = world.CreateObject("Harbor waves", TownLayout.HarborPier + new Vector3(0f, 3f, -10f), Quaternion.Identity);
        harbor.Transform.LocalScale = new Vector3(70f, 8f, 50f);
        harbor.Add(new BoxCollider { IsTrigger = true });
        harbor.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.2f, 0.5f, 1f, 0.3f)));
        harbor.Add(new DisableRenderer());
        harbor.Add(new AudioSource { Clip = EffectSounds.Waves, Loop = true, Volume = 0.7f });
        harbor.Add(new DynamicAudio());

        // The car dealer's music grows as the player comes to the door.
        var music = world.CreateObject("Shop music", TownLayout.ShopMusic, Quaternion.Identity);
        music.Transform.SetParent(town.Places);
        var source = music.Add(new AudioSource { Clip = EffectSounds.ShopMusic, Loop = true, Bus = SoundBus.Music });
        music.Add(new ProximityAudio { player = town.Player.Transform, audioSource = source, maxDistance = 16f, maxVolume = 0.6f });

        // Every button of the town clicks.
        var click = world.CreateObject("Button sound");
        click.Add(new ButtonSound { audioSource = click.Add(new AudioSource()), buttonClickSound = GameSounds.Click, EveryButton = true });
    }

    /// <summary>Dinghies moored in the harbor: dropped from above, they come to rest on the water.</summary>
    private static void Boats(TownContext town)
    {
        var world = town.World;
        Color[] colors = [new(0.85f, 0.3f, 0.25f), new(0.95f, 0.85f, 0.3f), new(0.3f, 0.6f, 0.45f)];
        for (var i = 0; i < colors.Length; i++)
        {
            var at = TownLayout.HarborPier + new Vector3(-14f - (i * 7f), 2f + i, -18f - (i * 6f));
            var o = world.CreateObject("Dinghy " + (i + 1), at, Rotations.Euler(0f, 20f * i, 0f));
            o.Add(new RigidBody { Mass = 80f, Drag = 3f, FreezeRotation = true });
            o.Add(new WaterFloat { WaterHeight = TownLayout.WaterLevel });
            Shapes.Part(world, o.Transform, "Hull", new Vector3(0f, 0.25f, 0f), new Vector3(1.6f, 0.6f, 4f), colors[i]);
            Shapes.Part(world, o.Transform, "Seat", new Vector3(0f, 0.5f, 0f), new Vector3(1.5f, 0.12f, 0.5f), new Color(0.5f, 0.38f, 0.25f));
        }
    }

    /// <summary>The on-screen cover button (held, as on a phone) and the low walls on the square it works at.</summary>
    private static void Cover(TownContext town)
    {
        var world = town.World;
        if (town.Player.Get<CoverController>() is null)
        {
            town.Player.Add(new CoverController { Model = town.Player.Transform.Find("Model") });
        }

        foreach (var at in TownLayout.CoverWalls)
        {
            Shapes.Block(world, "Low wall", at, new Vector3(4f, 1.1f, 0.6f), new Color(0.62f, 0.6f, 0.58f), parent: town.Places);
            var spot = world.CreateObject("Cover spot", at + new Vector3(0f, 0f, -0.9f), Quaternion.Identity);
            spot.Transform.SetParent(town.Places);
            spot.Add(new CoverSpot());
        }

        var handler = world.CreateObject("Cover").Add(new CoverButtonHandler());
        var button = UiParts.Button(world, CoverButtonName, "COVER", Key.None, new Vector2(1f, 0f), new Vector2(-120f, 200f), new Vector2(160f, 64f), static () => { });
        button.Pressed.AddListener(handler.OnCoverButtonPress);
        button.Released.AddListener(handler.OnCoverButtonRelease);
    }
}
