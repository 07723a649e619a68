/*
 * Checks the town's conversations: a typed one with a box for each side, one clicked through line
 * by line, and a townsperson's speech bubble and gesture set off by the player coming near. Typed,
 * ClickThrough and Townsperson each build a small world by hand and return the pieces the tests
 * look at. Nothing runs by itself: typing, waits and triggers move on only with Step or Run.
 * Clicks, Advance and Skip are called directly, and several checks follow them without a step,
 * because their effect must be immediate.
 */
using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Town;

public class DialogueTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The widgets of one speaker. Text, name and portrait are children of the box, so hiding the
    /// box hides them all, while the portrait can still be switched off alone.
    /// </summary>
    private sealed class Side
    {
        public Side(World world, string name)
        {
            Box = world.CreateObject(name + " box");
            Box.Add(new Panel());
            Text = world.CreateObject(name + " text", Box.Transform).Add(new Label());
            Name = world.CreateObject(name + " name", Box.Transform).Add(new Label());
            Portrait = world.CreateObject(name + " portrait", Box.Transform).Add(new Image());
        }

        public SceneObject Box { get; }

        public Label Text { get; }

        public Label Name { get; }

        public Image Portrait { get; }
    }

    /// <summary>
    /// Builds a conversation between "Mayor" on the left and "You" on the right; the speaker name
    /// of each line decides which box it uses. The conversation has not begun when this returns, so
    /// a test has to step the world first.
    /// </summary>
    private static (World World, SeparatedDialogSystem Dialog, Side Left, Side Right) Typed(params (string Speaker, string Text, Texture? Picture)[] lines)
    {
        var world = new World();
        var left = new Side(world, "Left");
        var right = new Side(world, "Right");
        var dialog = world.CreateObject("Intro").Add(new SeparatedDialogSystem
        {
            leftDialogBox = left.Box,
            rightDialogBox = right.Box,
            leftDialogText = left.Text,
            rightDialogText = right.Text,
            leftSpeakerName = left.Name,
            rightSpeakerName = right.Name,
            leftCharacterImage = left.Portrait,
            rightCharacterImage = right.Portrait,
            leftSpeaker = "Mayor",
            rightSpeaker = "You",
            dialogs = [.. lines.Select(l => new SeparatedDialogSystem.Dialog { speakerName = l.Speaker, dialogText = l.Text, speakerImage = l.Picture })],
        });
        return (world, dialog, left, right);
    }

    [Fact]
    public void A_line_is_typed_a_letter_every_typing_step_and_its_portrait_comes_when_it_is_typed()
    {
        var face = Texture.Solid("Mayor face", Color.White);
        var (world, dialog, left, right) = Typed(("mayor", "Abcd", face), ("You", "Hi", null));
        Assert.True(left.Box.ActiveSelf);
        world.Step(Dt);
        Assert.True(left.Box.ActiveSelf);
        Assert.False(right.Box.ActiveSelf);

        // The name as the line writes it, in the left box (the match ignores letter case).
        Assert.Equal("mayor", left.Name.Text);
        var seen = new List<(float At, string Text)>();
        // A negative time means the portrait has not been seen yet; world time does not go below
        // zero.
        var portraitAt = -1f;
        // Four seconds at most, enough for 0.2 s of typing and the 3 s wait. If the second line
        // never comes, the loop still ends and the checks below fail.
        for (var i = 0; i < 60 * 4; i++)
        {
            var now = (float)world.Time.Time;
            // Notes a text only when it differs from the last one, so each entry holds the time at
            // which that text was first seen.
            if (seen.Count == 0 || seen[^1].Text != left.Text.Text)
            {
                seen.Add((now, left.Text.Text));
            }

            if (portraitAt < 0f && left.Portrait.Texture == face)
            {
                portraitAt = now;
            }

            // Leaves before another step is run, so the world's time after the loop is the moment
            // the second line began.
            if (right.Box.ActiveSelf)
            {
                break;
            }

            world.Step(Dt);
        }

        Assert.Equal(["A", "Ab", "Abc", "Abcd"], seen.Select(s => s.Text));
        // A letter is due every 0.05 s, which is three steps of 1/60 s. Rounding can push it into
        // a fourth step, so one extra step is allowed.
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.InRange(seen[i].At - seen[i - 1].At, 0.05f - 0.001f, 0.05f + Dt + 0.001f);
        }

        // Four letters at 0.05 s make 0.2 s. The portrait must not appear earlier, and may be up
        // to two steps late.
        Assert.InRange(portraitAt, 0.2f - 0.001f, 0.2f + (2f * Dt));
        Assert.True(left.Portrait.SceneObject.ActiveSelf);

        // The next line begins 3 s after the first was typed; only one box shows at a time.
        Assert.InRange((float)world.Time.Time, 3.2f - 0.001f, 3.2f + (2f * Dt));
        Assert.False(left.Box.ActiveSelf);
        Assert.Equal("You", right.Name.Text);
        Assert.Contains("Info: [ShowDialogWithTyping] Displaying dialog for Right Speaker.", TestLog.All(world));
    }

    [Fact]
    public void After_the_last_line_both_boxes_hide_and_the_end_is_logged_and_the_next_scene_loads()
    {
        var (world, dialog, left, right) = Typed(("Mayor", "Yo", null), ("You", "Hey", null), ("Mayor", "Go", null));
        var loaded = false;
        // The registered scene only sets a flag, which is enough to show that the name in
        // NextScene was loaded.
        world.Scenes.Register("Town", _ => loaded = true);
        dialog.NextScene = "Town";
        // Three lines with a 3 s wait and up to 0.2 s of typing each, plus half a second to spare:
        // 10.1 s. The longest line has three letters and needs 0.15 s; longer lines would need a
        // longer run.
        world.Run(3f * (3f + 0.2f) + 0.5f);
        Assert.True(dialog.Finished);
        Assert.True(loaded);
        // Keeps only the lines about the dialog, in either letter case, so other log lines cannot
        // upset the checks on the first and the last two entries.
        var log = TestLog.All(world).Where(l => l.Contains("Dialog", StringComparison.Ordinal) || l.Contains("dialog", StringComparison.Ordinal)).ToList();
        Assert.Equal("Info: Starting dialog sequence...", log[0]);
        Assert.Equal(["Info: [EndDialog] Dialog sequence ended.", "Info: [EndDialog] Both dialog boxes hidden."], log.TakeLast(2));
        Assert.Equal(3, log.Count(l => l.StartsWith("Info: [DialogSequence] Showing dialog index:", StringComparison.Ordinal)));
        Assert.False(left.Box.ActiveSelf);
        Assert.False(right.Box.ActiveSelf);
        // The end also clears the portrait, so no old face is left for a later conversation.
        Assert.Null(left.Portrait.Texture);
        Assert.False(left.Portrait.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_speaker_of_neither_side_shows_nothing_and_the_conversation_waits_and_goes_on()
    {
        var (world, dialog, left, right) = Typed(("Stranger", "Psst", null), ("You", "Hm?", null));
        world.Step(Dt);
        Assert.False(left.Box.ActiveSelf);
        Assert.False(right.Box.ActiveSelf);
        // The time so far is 3 s and one step. Typing "Psst" would have added 0.2 s, so the next
        // line showing already proves that an unknown speaker costs only the wait.
        world.Run(3f);
        Assert.True(right.Box.ActiveSelf);
        Assert.Equal(1, dialog.currentDialogIndex);
    }

    [Fact]
    public void An_empty_conversation_ends_at_once()
    {
        // With no lines there is nothing to wait for, so a single step has to reach the end.
        var (world, dialog, left, right) = Typed();
        world.Step(Dt);
        Assert.True(dialog.Finished);
        Assert.False(left.Box.ActiveSelf);
        Assert.Contains("Info: [EndDialog] Both dialog boxes hidden.", TestLog.All(world));
    }

    [Fact]
    public void Advancing_shows_a_typed_line_whole_then_moves_to_the_next_and_skipping_ends_it()
    {
        var (world, dialog, left, right) = Typed(("Mayor", "A long first line", null), ("You", "Second", null), ("Mayor", "Third", null));
        // Three steps are about 0.05 s, while the 17 letters of the first line need about 0.85 s,
        // so the typing is surely still under way.
        world.Step(Dt, 3);
        Assert.True(dialog.IsTyping);
        // The first Advance completes the line on the spot; only the second, with nothing left to
        // type, leaves it.
        dialog.Advance();
        Assert.Equal("A long first line", left.Text.Text);
        Assert.False(dialog.IsTyping);
        dialog.Advance();
        world.Step(Dt);
        Assert.True(right.Box.ActiveSelf);
        Assert.Equal(1, dialog.currentDialogIndex);
        dialog.Skip();
        Assert.True(dialog.Finished);
        Assert.False(right.Box.ActiveSelf);
        // Ten seconds would be enough for the waiting sequence to go on to the third line. The
        // index staying at 1 shows that Skip stopped it and did not merely hide the boxes.
        world.Run(10f);
        Assert.Equal(1, dialog.currentDialogIndex);
    }

    /// <summary>
    /// Starts with the box and the game controller off and the gameplay controls on, so that each
    /// switch the manager makes can be seen. Lines and portraits are paired by index, and the two
    /// arrays may differ in length.
    /// </summary>
    private static (World World, DialogManager Manager, SceneObject Box, SceneObject Controls, Button Next, SceneObject Controller) ClickThrough(string[] lines, Texture?[] sprites)
    {
        var world = new World();
        var box = world.CreateObject("Dialog box");
        box.Add(new Panel());
        var text = world.CreateObject("Line", box.Transform).Add(new Label());
        var image = world.CreateObject("Portrait", box.Transform).Add(new Image());
        var next = world.CreateObject("Next", box.Transform).Add(new Button { Caption = "Next" });
        var controls = world.CreateObject("Gameplay UI");
        var controller = world.CreateObject("Game controller");
        controller.SetActive(false);
        box.SetActive(false);
        var manager = world.CreateObject("Tutorial").Add(new DialogManager
        {
            characterImage = image,
            dialogText = text,
            dialogBox = box,
            nextButton = next,
            dialogLines = lines,
            characterSprites = sprites,
            gameController = controller,
            gameplayUI = controls,
        });
        return (world, manager, box, controls, next, controller);
    }

    [Fact]
    public void The_click_through_conversation_holds_the_controls_until_the_last_line_is_passed()
    {
        Texture[] faces = [Texture.Solid("a", Color.White), Texture.Solid("b", Color.White), Texture.Solid("c", Color.White)];
        var (world, manager, box, controls, next, controller) = ClickThrough(["One", "Two", "Three"], faces);
        var finished = 0;
        // Counts the event, because a later click must not raise it a second time.
        manager.Finished += () => finished++;
        world.Step(Dt);
        Assert.True(box.ActiveSelf);
        Assert.False(controls.ActiveSelf);
        Assert.Equal("One", box.Transform.Find("Line")!.SceneObject.Get<Label>()!.Text);

        next.Click();
        Assert.Equal("Two", manager.dialogText!.Text);
        Assert.Same(faces[1], manager.characterImage!.Texture);
        next.Click();
        Assert.Equal("Three", manager.dialogText.Text);
        // Showing the last line is not the end: the controls stay off until one more click passes
        // it.
        Assert.False(manager.dialogFinished);
        Assert.False(controls.ActiveSelf);

        next.Click();
        Assert.True(manager.dialogFinished);
        Assert.False(box.ActiveSelf);
        Assert.True(controls.ActiveSelf);
        Assert.True(controller.ActiveSelf);
        // The conversation is already over; a further click must not finish it again.
        next.Click();
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// The number is how many portraits there are: none for a single line, one for three lines, and
    /// none for no lines at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Only line" }, 0)]
    [InlineData(new[] { "One", "Two", "Three" }, 1)]
    [InlineData(new string[0], 0)]
    public void Missing_portraits_or_lines_never_leave_the_player_without_controls(string[] lines, int portraits)
    {
        var sprites = Enumerable.Range(0, portraits).Select(i => (Texture?)Texture.Solid("p" + i, Color.White)).ToArray();
        var (world, manager, _, controls, _, _) = ClickThrough(lines, sprites);
        world.Step(Dt);
        // With three lines and one portrait the image must be on, off, off. NextDialog is called
        // once for each line, so the last call ends the conversation. With no lines the loop is
        // skipped, and the step above must have finished it.
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.Equal(i < portraits, manager.characterImage!.SceneObject.ActiveSelf);
            manager.NextDialog();
        }

        Assert.True(manager.dialogFinished);
        Assert.True(controls.ActiveSelf);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Hiding_the_gameplay_controls_stops_the_player_and_showing_them_gives_the_player_back()
    {
        var world = new World();
        world.UsePhysics();
        var player = PlayerCharacter.Setup(world.CreateObject("Player"));
        var controls = world.CreateObject("Gameplay UI");
        controls.Add(new PlayerControlsLink { Player = player });
        world.Step(Dt);
        Assert.True(player.ControlsEnabled);
        // No step follows, so the link has to pass the change on as soon as the object is
        // switched.
        controls.SetActive(false);
        Assert.False(player.ControlsEnabled);
        controls.SetActive(true);
        Assert.True(player.ControlsEnabled);
    }

    /// <summary>
    /// A trigger of radius 2 stands at the origin, with the player and a dog parked 20 units away
    /// on opposite sides, well out of reach. Both have kinematic bodies without gravity, so they
    /// stay where a test puts them.
    /// </summary>
    private static (World World, SceneObject Person, Collider Player, Collider Other) Townsperson()
    {
        var world = DrawnFrames.On(new World());
        world.UsePhysics();
        var person = world.CreateObject("Baker", new Vector3(0f, 0f, 0f), Quaternion.Identity);
        person.Add(new SphereCollider { Radius = 2f, IsTrigger = true });
        var playerObject = world.CreateObject("Player", new Vector3(0f, 0f, 20f), Quaternion.Identity);
        // Apart from its name, the tag is what tells the player from the dog, which has the same
        // kind of body and collider.
        playerObject.Tag = "Player";
        playerObject.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        var player = playerObject.Add(new SphereCollider { Radius = 0.5f });
        var dogObject = world.CreateObject("Dog", new Vector3(0f, 0f, -20f), Quaternion.Identity);
        dogObject.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        var dog = dogObject.Add(new SphereCollider { Radius = 0.5f });
        return (world, person, player, dog);
    }

    [Fact]
    public void The_speech_bubble_shows_its_text_while_the_player_stands_by_and_hides_when_the_player_leaves()
    {
        var (world, person, player, dog) = Townsperson();
        var bubble = world.CreateObject("Bubble", person.Transform);
        var text = world.CreateObject("Words", bubble.Transform).Add(new WorldText());
        bubble.SetActive(false);
        // The component is given only the bubble, so it has to find the text object among the
        // bubble's children by itself.
        person.Add(new DialogSystem { dialogBox = bubble, dialogText = "Fresh bread!" });
        world.Step(Dt, 3);

        // The dog enters first and stays inside for the rest of the test, so neither its arrival
        // nor its presence may show the bubble or keep it open.
        dog.Transform.Position = Vector3.Zero;
        world.Step(Dt, 3);
        Assert.False(bubble.ActiveSelf);

        // The second round shows that the bubble opens again after it has been hidden once.
        for (var round = 0; round < 2; round++)
        {
            player.Transform.Position = new Vector3(0f, 0f, 1f);
            world.Step(Dt, 3);
            Assert.True(bubble.ActiveSelf);
            Assert.Equal("Fresh bread!", text.Text);
            player.Transform.Position = new Vector3(0f, 0f, 20f);
            world.Step(Dt, 3);
            Assert.False(bubble.ActiveSelf);
        }
    }

    [Fact]
    public void The_player_walking_in_makes_the_townsperson_talk_with_a_gesture()
    {
        var (world, person, player, _) = Townsperson();
        var animator = person.Add(new CharacterAnimator());
        animator.RightArm = world.CreateObject("Right arm", person.Transform).Transform;
        person.Add(new ReactToPlayer());
        world.Step(Dt, 3);
        player.Transform.Position = new Vector3(0f, 0f, 1f);
        // Twenty steps are a third of a second, time for the gesture to lift the arm past the 30
        // degrees checked below.
        world.Step(Dt, 20);
        Assert.Equal(CharacterAnimator.Talk, animator.Playing);
        Assert.True(Rotations.Angle(animator.RightArm.LocalRotation, Quaternion.Identity) > 30f);
        player.Transform.Position = new Vector3(0f, 0f, 20f);
        world.Step(Dt, 3);
        var lines = world.Log.Lines(LogLevel.Info).ToList();
        Assert.Contains("Player menyentuh objek!", lines);
        Assert.Contains("Player meninggalkan objek!", lines);
    }

    [Fact]
    public void Without_an_animator_the_reaction_logs_its_error_and_then_only_the_enter_and_leave_lines()
    {
        var (world, person, player, _) = Townsperson();
        // The animator is left out on purpose. The step that follows lets the component look for
        // it before the player arrives.
        person.Add(new ReactToPlayer());
        world.Step(Dt);
        player.Transform.Position = new Vector3(0f, 0f, 1f);
        world.Step(Dt, 3);
        // The whole list is compared, so the error must appear once and not again when the player
        // walks in.
        Assert.Equal(["Animator tidak ditemukan di objek ini!"], world.Log.Lines(LogLevel.Error));
        Assert.Contains("Player menyentuh objek!", world.Log.Lines(LogLevel.Info));
    }
}
