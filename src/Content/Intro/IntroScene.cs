/*
 * Builds a ferry scene with two dialog boxes over it and leaves the conversation to a
 * SeparatedDialogSystem. Build sets the light and scenery, makes a box for each side, and turns
 * the arrival texts into dialog entries in the same order. It then hands boxes, entries, timings
 * and the name of the town scene to the dialog system. The Next and Skip buttons come last because
 * they call that system's methods. Box and Shape are the helpers for the two panels and for the
 * plain coloured solids of the scenery.
 */
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Intro;

/// <summary>
/// The arrival on the island: on the ferry's deck, the captain (left) and the player (right)
/// talk, each line typed out in its speaker's box with name and portrait; then the town loads.
/// Next (Enter) hurries a line, Skip (Esc) goes straight to the town.
/// Stable names: "Intro dialog", "Left dialog box", "Right dialog box".
/// </summary>
public static class IntroScene
{
    public const string Name = "intro";
    /// <summary>
    /// Goes with the dialog label in Box, which is 600 units wide at font size 38. Changing one of
    /// the three calls for checking the others, or lines may overrun the label.
    /// </summary>
    public const int WrapWidth = 34;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register(Name, Build);
    }

    private static void Build(World world)
    {
        // Background, ambient light and fog belong to the world's rendering, not to an object in
        // the scene, so they are set explicitly here.
        world.Rendering.BackgroundColor = new Color(0.6f, 0.78f, 0.95f);
        world.Rendering.AmbientColor = new Color(0.45f, 0.45f, 0.5f);
        world.Rendering.FogEnabled = false;
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.3f, -1f, 0.6f))).Add(new SunLight());
        Scenery(world);

        var left = Box(world, "Left", rightSide: false, IntroTexts.CaptainFace);
        var right = Box(world, "Right", rightSide: true, IntroTexts.PlayerFace);
        // Painted once and shared by all of that speaker's entries, instead of once for each line
        // in the loop.
        var captain = Portraits.Paint("Captain", IntroTexts.CaptainFace);
        var player = Portraits.Paint("Player", IntroTexts.PlayerFace);
        var dialogs = new SeparatedDialogSystem.Dialog?[IntroTexts.Arrival.Length];
        for (var i = 0; i < dialogs.Length; i++)
        {
            // Any speaker other than the captain gets the player's portrait, so a third speaker
            // would need a case of its own here as well as a box.
            var (speaker, text) = IntroTexts.Arrival[i];
            dialogs[i] = new SeparatedDialogSystem.Dialog
            {
                speakerName = speaker,
                dialogText = TextWrap.Lines(text, WrapWidth),
                speakerImage = speaker == IntroTexts.Captain ? captain : player,
            };
        }

        // The speaker names given here are the same constants that the portrait choice compares
        // with, and they tell which side each speaker belongs to. Keep them in step with the names
        // used in the arrival texts.
        var dialog = world.CreateObject("Intro dialog").Add(new SeparatedDialogSystem
        {
            leftDialogBox = left.Box,
            rightDialogBox = right.Box,
            leftCharacterImage = left.Portrait,
            rightCharacterImage = right.Portrait,
            leftDialogText = left.Text,
            rightDialogText = right.Text,
            leftSpeakerName = left.Name,
            rightSpeakerName = right.Name,
            leftSpeaker = IntroTexts.Captain,
            rightSpeaker = IntroTexts.Player,
            dialogs = dialogs,
            dialogDuration = 2.5f,
            typingSpeed = 0.035f,
            NextScene = TownScene.Name,
        });

        // Made with Button, not MenuButton, so neither this nor Skip is given a gamepad hotkey or
        // the first focus here.
        UiParts.Button(world, "Next", "Next", Key.Enter, new Vector2(1f, 1f), new Vector2(-150f, -70f), new Vector2(230f, 80f), dialog.Advance);
        UiParts.Button(world, "Skip", "Skip", Key.Escape, new Vector2(1f, 1f), new Vector2(-400f, -70f), new Vector2(230f, 80f), dialog.Skip);
    }

    /// <summary>
    /// The parts of one box that the dialog system needs; the box itself is kept as a scene object,
    /// the rest as widgets.
    /// </summary>
    private readonly record struct Side(SceneObject Box, Image Portrait, Label Name, Label Text);

    /// <summary>A speaker's box along the bottom: the portrait on the outer side, the name over the line.</summary>
    private static Side Box(World world, string side, bool rightSide, Portraits.Face face)
    {
        var anchor = new Vector2(rightSide ? 1f : 0f, 0f);
        // The centre lies 480 units in from the side and half the width is 450, which leaves a
        // margin of 30; the bottom margin is 200 - 160 = 40. The right box mirrors the left.
        var panel = UiParts.Panel(world, side + " dialog box", anchor, new Vector2(rightSide ? -480f : 480f, 200f), new Vector2(900f, 320f), new Color(0.04f, 0.07f, 0.14f, 0.88f));
        // Larger than the portrait by 14 units each way, so 7 units of the face's background
        // colour surround it.
        var frame = world.CreateObject(side + " portrait frame", panel.Transform).Add(new Panel { Color = face.Background });
        frame.PlaceAt(new Vector2(rightSide ? 1f : 0f, 0.5f), new Vector2(rightSide ? -140f : 140f, 0f), new Vector2(244f, 244f));
        var portrait = world.CreateObject(side + " portrait", panel.Transform).Add(new Image());
        portrait.PlaceAt(new Vector2(rightSide ? 1f : 0f, 0.5f), new Vector2(rightSide ? -140f : 140f, 0f), new Vector2(230f, 230f));
        // The portrait starts hidden, while its frame stays visible with the box.
        portrait.SceneObject.SetActive(false);
        // Measured from the box's left edge on both sides. On the left the text covers 270 to 870,
        // clear of a frame ending at 262; on the right it covers 30 to 630, clear of a frame
        // starting at 638.
        var textX = rightSide ? 330f : 570f;
        var name = UiParts.Label(world, side + " speaker name", string.Empty, new Vector2(0f, 1f), new Vector2(textX, -45f), new Vector2(600f, 54f), 44f, HorizontalAlign.Left, panel.Transform);
        name.Color = Shapes.Gold;
        var text = UiParts.Label(world, side + " dialog text", string.Empty, new Vector2(0f, 1f), new Vector2(textX, -180f), new Vector2(600f, 200f), 38f, HorizontalAlign.Left, panel.Transform);
        // Aligned to the top so that the first line stays where it is as more text is typed,
        // instead of moving up as it would if centred.
        text.Vertical = VerticalAlign.Top;
        return new Side(panel.SceneObject, portrait, name, text);
    }

    /// <summary>The ferry's deck with the two speakers on it, the sea, and the island ahead.</summary>
    private static void Scenery(World world)
    {
        Shape(world, "Sea", PrimitiveShape.Plane, new Vector3(0f, -0.6f, 0f), new Vector3(300f, 1f, 300f), new Color(0.12f, 0.4f, 0.65f));
        Shape(world, "Island", PrimitiveShape.Cylinder, new Vector3(0f, -0.8f, 140f), new Vector3(160f, 1f, 60f), new Color(0.86f, 0.79f, 0.58f));
        Shape(world, "Hills", PrimitiveShape.Cylinder, new Vector3(0f, -0.5f, 150f), new Vector3(130f, 1f, 45f), new Color(0.36f, 0.58f, 0.3f));
        for (var i = 0; i < 11; i++)
        {
            // Evaluated from left to right as ((i * 7) % 5) * 4, which gives heights of 6, 14, 22,
            // 10 and 18 and then repeats: an uneven skyline that is the same on every run.
            var h = 6f + (i * 7 % 5 * 4f);
            // Half the height as y puts each tower's foot at 0. Towers are 10 apart and 7 wide,
            // leaving gaps of 3, and i % 3 sets them in three rows at z 140, 146 and 152.
            Shape(world, "Tower " + (i + 1), PrimitiveShape.Box, new Vector3(-50f + (i * 10f), h * 0.5f, 140f + (i % 3 * 6f)), new Vector3(7f, h, 7f), new Color(0.9f - (i * 0.03f), 0.8f, 0.65f + (i * 0.02f)));
        }

        Shape(world, "Big boat", PrimitiveShape.Box, new Vector3(55f, 3f, 105f), new Vector3(10f, 6f, 30f), Color.White);
        // Its top is at -0.1 + 0.5 = 0.4, the height at which both figures are placed. Raise or
        // thicken the deck and they must move with it.
        Shape(world, "Deck", PrimitiveShape.Box, new Vector3(0f, -0.1f, 0f), new Vector3(9f, 1f, 16f), new Color(0.55f, 0.42f, 0.3f));
        Shape(world, "Rail", PrimitiveShape.Box, new Vector3(0f, 0.9f, 7.8f), new Vector3(9f, 0.12f, 0.12f), Color.White);
        Shape(world, "Cabin", PrimitiveShape.Box, new Vector3(0f, 1.6f, -5f), new Vector3(6f, 3.2f, 4f), new Color(0.9f, 0.9f, 0.92f));

        // The two figures stand at mirrored places with mirrored turns of 125 degrees, so they
        // face each other and partly the camera.
        var captain = world.CreateObject("Captain", new Vector3(-1.2f, 0.4f, 4.5f), Rotations.Euler(0f, 125f, 0f));
        Figures.Person(world, captain, new Figures.Look(IntroTexts.CaptainFace.Skin, IntroTexts.CaptainFace.Hair, IntroTexts.CaptainFace.Shirt, new Color(0.12f, 0.12f, 0.15f), Cap: true));
        var you = world.CreateObject("You", new Vector3(1.2f, 0.4f, 4.5f), Rotations.Euler(0f, -125f, 0f));
        Figures.Person(world, you, new Figures.Look(IntroTexts.PlayerFace.Skin, IntroTexts.PlayerFace.Hair, IntroTexts.PlayerFace.Shirt, new Color(0.2f, 0.25f, 0.4f), Cap: false));
        // Needs Figures.Person to have run first: the captain's object is created bare, and the
        // animator fetched here is taken to be present without a check.
        captain.Get<CharacterAnimator>()!.SetTrigger(CharacterAnimator.Talk);

        // Stands at z -1.5, in front of the cabin, whose near face is at -5 + 2 = -3. The identity
        // rotation is replaced by LookAt, which points the view between the figures towards the
        // bow.
        var camera = world.CreateObject("Camera", new Vector3(0f, 2.4f, -1.5f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Transform.LookAt(new Vector3(0f, 0.6f, 9f));
        camera.Add(new Camera { FieldOfView = 55f });
    }

    private static void Shape(World world, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, Color color)
    {
        // Created without a parent or rotation, so the scale is the solid's size along the world's
        // axes.
        var o = world.CreateObject(name, at, Quaternion.Identity);
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer(shape, color));
    }
}
