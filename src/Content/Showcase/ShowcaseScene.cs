/*
 * Builds a fixed picture that exercises each kind of drawing the window offers, along with a
 * little sound. Register stores Build under the scene's name, and Build sets sky and fog, aims the
 * camera, then adds the solid shapes, the sign, line and sparks, and last the on-screen widgets
 * and audio. Positions, sizes and colours belong together: moving the camera, sun or a box changes
 * which pixels show what, and tests that read those pixels depend on it.
 */
using System.Numerics;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Showcase;

/// <summary>
/// A small fixed scene that shows what the window draws: a red box in the middle, a box far
/// off in the fog, a box with a sunlit and a shaded face, a sign, a line, sparks, a warning
/// label with symbols and a button. The window tests read its pixels; `shot` pictures it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    /// <summary>
    /// Mixes plain letters with symbols, so drawing it needs glyphs beyond an ordinary text font.
    /// </summary>
    public const string WarningText = "⚠️ Bahaya! ✅";

    /// <summary>
    /// Sky and fog are clearly different colours, so a pixel faded by fog can be told from bare
    /// background.
    /// </summary>
    public static readonly Color Sky = new(0.2f, 0.45f, 0.85f);
    public static readonly Color Fog = new(0.85f, 0.8f, 0.65f);

    /// <summary>
    /// Only lists the scene under its name; no object is made until it is loaded. A null world
    /// throws at once.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        world.Rendering.BackgroundColor = Sky;
        world.Rendering.AmbientColor = new Color(0.25f, 0.25f, 0.28f);
        world.Rendering.FogEnabled = true;
        world.Rendering.FogColor = Fog;
        world.Rendering.FogDensity = 0.02f;

        var camera = world.CreateObject("Camera", new Vector3(0f, 2f, -6f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        // Aims at the centre of the red box, which therefore lands in the middle of the picture.
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        camera.Add(new Camera { FieldOfView = 60f });

        // The sun travels toward +X and down: faces turned to -X are lit, faces to +X are not.
        var sun = world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(1f, -0.8f, 0.3f)));
        sun.Add(new SunLight { Color = Color.White, Intensity = 1f });

        var ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        ground.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(0.3f, 0.5f, 0.25f)));

        var red = world.CreateObject("Red box", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        red.Add(new MeshRenderer(PrimitiveShape.Box, Color.Red));

        // About 306 units from the camera, so fog has a long way to act on it. It is 30 across and
        // centred at height 25, which lifts it clear of the ground.
        var far = world.CreateObject("Far box", new Vector3(0f, 25f, 300f), Quaternion.Identity);
        far.Transform.LocalScale = new Vector3(30f, 30f, 30f);
        far.Add(new MeshRenderer(PrimitiveShape.Box, new Color(0.1f, 0.1f, 0.9f)));

        // Turned 45 degrees so that the camera sees two upright sides at once. The one facing -X
        // and the camera meets the sun, while the one facing +X is turned away from it and gets
        // only ambient light.
        var lit = world.CreateObject("Lit box", new Vector3(-2.6f, 1f, 0.5f), Rotations.Euler(new Vector3(0f, 45f, 0f)));
        lit.Add(new MeshRenderer(PrimitiveShape.Box, Color.White));

        var ball = world.CreateObject("Ball", new Vector3(2.6f, 0.8f, 1f), Quaternion.Identity);
        // With a height of 0.8 and a diameter of 1.6 the ball just touches the ground.
        ball.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1.6f);
        ball.Add(new MeshRenderer(PrimitiveShape.Sphere, new Color(1f, 0.8f, 0.2f)));

        var sign = world.CreateObject("Sign", new Vector3(2.6f, 2.4f, 1f), Quaternion.Identity);
        sign.Add(new WorldText { Text = "Bank 🔍", WorldHeight = 0.4f });

        var path = world.CreateObject("Path").Add(new LineRenderer { Width = 0.05f, Color = Color.Yellow });
        // Kept 0.05 above the ground so that the line does not lie in the same plane as the grass.
        path.SetPositions([new Vector3(-3f, 0.05f, -2f), new Vector3(0f, 0.05f, -1.5f), new Vector3(3f, 0.05f, -2f)]);

        var sparks = world.CreateObject("Sparks", new Vector3(1.2f, 0.2f, -1f), Quaternion.Identity);
        // At 40 sparks a second, each living 1.2 seconds, about 48 are in the air once the effect
        // has run for a moment.
        sparks.Add(new ParticleEffect { Looping = true, EmissionRate = 40f, Lifetime = 1.2f, Speed = 3f, Gravity = 4f, StartColor = Color.Yellow, EndColor = Color.Red.WithAlpha(0.5f), StartSize = 0.08f, EndSize = 0.03f });

        var warning = world.CreateObject("Warning").Add(new Label { Text = WarningText, FontSize = 72f, Color = new Color(1f, 0.95f, 0.2f) });
        warning.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(900f, 120f));

        var bag = world.CreateObject("Bag").Add(new Label { Text = "🎒 $1,250", FontSize = 40f, Horizontal = HorizontalAlign.Left });
        bag.PlaceAt(new Vector2(0f, 1f), new Vector2(220f, -60f), new Vector2(400f, 60f));

        var buy = world.CreateObject("Buy").Add(new Button { Caption = "Buy", Hotkey = Key.B });
        buy.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(320f, 110f));
        // The sound source sits on the button's own object, and the click handler below holds on
        // to it to play the chime once per click.
        var till = buy.SceneObject.Add(new AudioSource());
        buy.Clicked.AddListener(() => till.PlayOneShot(GameSounds.MoneyChime));
        // This rain is only heard: it is a looping sound at low volume that starts with the scene,
        // with no particles.
        world.CreateObject("Rain").Add(new AudioSource { Clip = GameSounds.Rain, Loop = true, PlayOnStart = true, Volume = 0.3f });
    }
}
