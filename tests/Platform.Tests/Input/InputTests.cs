/*
 * Tests how World.Input turns the state of a device into keys, actions, movement, pointer motion
 * and look. A ScriptedInput is assigned as the device, its state is changed between frames, and
 * advancing a frame makes the input take that state in. Order matters: a change to the script
 * shows up only in the next frame, and the down and up answers hold for a single frame. Most tests
 * advance with world.Step and read the input afterwards; where several frames pass in one call, a
 * behaviour records what it sees in each. One test calls BeginFrame itself to log a long sequence.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Down and up last one frame, so reading the input after a Step of several frames would show
    /// only the last of them. This behaviour writes down the state from inside each frame instead.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        protected internal override void OnFrame()
        {
            var input = World.Input;
            // The order is held/down/up, so a key's first frame reads True/True/False and the
            // frame after its release False/False/True.
            Seen.Add($"{input.GetKey(Key.Space)}/{input.GetKeyDown(Key.Space)}/{input.GetKeyUp(Key.Space)}");
        }
    }

    [Fact]
    public void A_tap_is_down_for_exactly_one_frame_and_pressed_on_that_frame()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Device = input;
        var watcher = world.CreateObject("W").Add(new Watcher());

        // A tap needs no Release call: the key is down for the next frame and comes up by itself
        // in the one after. The three frames therefore give a press, a release and a quiet frame.
        input.Tap(Key.Space);
        world.Step(0.02f, 3);
        // Hold keeps the key down until Release. Over the two frames only the first reports a
        // press, and the release appears in the single frame stepped after it.
        input.Hold(Key.Space);
        world.Step(0.02f, 2);
        input.Release(Key.Space);
        world.Step(0.02f);

        Assert.Equal(
            ["True/True/False", "False/False/True", "False/False/False", "True/True/False", "True/False/False", "False/False/True"],
            watcher.Seen);
    }

    /// <summary>
    /// The W row shows that Move, which also has a vector value, can be asked about as an on/off
    /// action like the others.
    /// </summary>
    [Theory]
    [InlineData(Key.Space, InputAction.Jump)]
    [InlineData(Key.LeftShift, InputAction.Sprint)]
    [InlineData(Key.E, InputAction.Interact)]
    [InlineData(Key.F, InputAction.EnterVehicle)]
    [InlineData(Key.Q, InputAction.Cover)]
    [InlineData(Key.Escape, InputAction.Pause)]
    [InlineData(Key.M, InputAction.Map)]
    [InlineData(Key.F12, InputAction.Screenshot)]
    [InlineData(Key.W, InputAction.Move)]
    public void Keys_drive_the_actions(Key key, InputAction action)
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Device = input;

        // One tap covers the whole cycle: in the first frame the action is both newly down and
        // held, and in the second it reports its release.
        input.Tap(key);
        world.Step(0.02f);
        Assert.True(world.Input.GetActionDown(action));
        Assert.True(world.Input.GetAction(action));
        world.Step(0.02f);
        Assert.True(world.Input.GetActionUp(action));
    }

    /// <summary>
    /// Only the held state is checked, after one frame. RightTrigger is treated as a button here,
    /// with no analogue value involved.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.South, InputAction.Jump)]
    [InlineData(GamepadButton.West, InputAction.Interact)]
    [InlineData(GamepadButton.North, InputAction.EnterVehicle)]
    [InlineData(GamepadButton.RightTrigger, InputAction.Fire)]
    [InlineData(GamepadButton.Start, InputAction.Pause)]
    public void Gamepad_buttons_drive_the_actions(GamepadButton button, InputAction action)
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Device = input;

        input.Hold(button);
        world.Step(0.02f);

        Assert.True(world.Input.GetAction(action));
    }

    [Fact]
    public void Move_combines_keys_and_stick_and_never_exceeds_one()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Device = input;

        // W and D together would add up to (1, 1), which is 1.414 long. The expected length of 1
        // with equal parts means about 0.707 on both axes, so walking diagonally is not faster.
        input.Hold(Key.W);
        input.Hold(Key.D);
        world.Step(0.02f);
        Assert.Equal(1f, world.Input.Move.Length(), 0.0001f);
        Assert.Equal(world.Input.Move.X, world.Input.Move.Y, 0.0001f);

        input.Release(Key.W);
        input.Release(Key.D);
        // A half-pushed stick must come through as 0.5: the length is capped at one, not stretched
        // to it. The keys are released first because they would otherwise add to the stick.
        input.SetSticks(new Vector2(-0.5f, 0f), Vector2.Zero);
        world.Step(0.02f);
        Assert.Equal(new Vector2(-0.5f, 0f), world.Input.Move);
    }

    [Fact]
    public void Mouse_delta_and_look_follow_the_pointer_and_the_first_frame_has_no_jump()
    {
        var world = new World();
        // The pointer starts far from the origin, so measuring the first frame against (0, 0)
        // would give a jump of (800, 400). The first frame has no earlier position and must report
        // zero.
        var input = new ScriptedInput { MousePosition = new Vector2(800f, 400f) };
        world.Input.Device = input;

        world.Step(0.02f);
        Assert.Equal(Vector2.Zero, world.Input.MouseDelta);
        input.MousePosition = new Vector2(810f, 395f);
        world.Step(0.02f);

        // The delta is the new position minus the previous frame's: 810 - 800 = 10 and 395 - 400 =
        // -5.
        Assert.Equal(new Vector2(10f, -5f), world.Input.MouseDelta);
        // Look comes out at 0.15 per unit of pointer movement here: 10 gives 1.5 and -5 gives
        // -0.75, with the sign of both axes kept.
        Assert.Equal(new Vector2(1.5f, -0.75f), world.Input.Look(0.02f));
        Assert.True(world.Input.GetAction(InputAction.Look));
    }

    /// <summary>
    /// A world with no device must still step and answer with neutral values instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_device_nothing_is_pressed()
    {
        var world = new World();
        world.Step(0.02f);

        Assert.False(world.Input.GetAction(InputAction.Jump));
        Assert.Equal(Vector2.Zero, world.Input.Move);
        Assert.Equal(string.Empty, world.Input.TypedText);
    }

    [Fact]
    public void Actions_go_on_and_off_with_keys_sticks_and_the_mouse_and_stay_off_through_quiet_frames()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Device = input;
        var seen = new List<string>();
        // Takes in one frame of input and appends a five-character picture of it. Calling
        // BeginFrame directly advances the input without running the rest of a world step.
        void Frame()
        {
            world.Input.BeginFrame();
            var i = world.Input;
            // The places stand for MoveForward held, Look just begun, Look just ended, MoveForward
            // just ended and Jump held. A dash means the answer was false.
            seen.Add($"{(i.GetAction(InputAction.MoveForward) ? "W" : "-")}{(i.GetActionDown(InputAction.Look) ? "L" : "-")}{(i.GetActionUp(InputAction.Look) ? "l" : "-")}{(i.GetActionUp(InputAction.MoveForward) ? "w" : "-")}{(i.GetAction(InputAction.Jump) ? "J" : "-")}");
        }

        Frame();
        input.Hold(Key.W);
        Frame();
        input.Release(Key.W);
        Frame();
        Frame();
        // The pointer moves once and then stays put, so Look begins in the next frame and ends in
        // the one after, when the delta is back to zero.
        input.MousePosition = new Vector2(40f, 0f);
        Frame();
        Frame();
        // Pushing the left stick fully forward leaves both of these frames at five dashes:
        // MoveForward answers to the W key here, and Look is not touched by the movement stick.
        input.SetSticks(new Vector2(0f, 1f), Vector2.Zero);
        Frame();
        input.SetSticks(Vector2.Zero, Vector2.Zero);
        Frame();

        // Held through a suspension: not a fresh press when it ends, and let go of when released.
        input.Hold(Key.Space);
        Frame();
        // While suspended, Jump reads as off although the device still holds Space. When the
        // suspension ends, the held key counts again without a new Hold call, giving J, dash, J
        // over the three frames.
        world.Input.Suspended = true;
        Frame();
        world.Input.Suspended = false;
        Frame();
        input.Release(Key.Space);
        Frame();
        Frame();
        Frame();
        // One entry for each of the fourteen frames, in order. The quiet frames matter as much as
        // the others, since a press or release reported twice would show up there.
        Assert.Equal(["-----", "W----", "---w-", "-----", "-L---", "--l--", "-----", "-----", "----J", "-----", "----J", "-----", "-----", "-----"], seen);
        Assert.False(world.Input.GetKey(Key.Space));
    }
}
