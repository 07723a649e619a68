/*
 * Plays one scripted session in the shared window: walk to the car, drive it, get out, shoot the
 * target, then send a walker with the mouse. Each stage starts from the state the last one left,
 * so the order of the steps and the number of frames between them matter. Input is set on the
 * scripted device first and takes effect in the frames run after it. The asserts on the world run
 * inside the fixture's callback; the check on the last picture runs after it.
 */
using System.Numerics;
using FortuneIsland.Content.KitTest;
using FortuneIsland.Game.Demo;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class KitTestWindowTests
{
    private readonly WindowFixture _fixture;

    public KitTestWindowTests(WindowFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Plays the test town in the real window with scripted input and keeps a picture of each
    /// stage in the temp directory (kit-*.png) for a person to look at.
    /// </summary>
    [DisplayFact]
    public void The_test_town_plays_in_the_window_with_scripted_input()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kit-window");
        Directory.CreateDirectory(dir);
        _fixture.Run((window, world) =>
        {
            // The world is shared with other tests, so its own device is kept here and put back in
            // the finally block, even when an assert throws.
            var device = world.Input.Device;
            var input = new ScriptedInput();
            try
            {
                world.Scenes.Load(KitTestScene.Name);
                world.Input.Device = input;
                void Run(float seconds)
                {
                    // The frame count is cut to a whole number: 0.5 seconds give 30 frames, 0.1
                    // give 6, and less than a sixtieth gives none.
                    for (var i = 0; i < (int)(seconds * 60f); i++)
                    {
                        window.Frame(1f / 60f);
                    }
                }

                Run(0.5f);
                input.Hold(Key.D);
                Run(0.4f);
                input.Release(Key.D);
                Run(0.2f);
                window.SaveScreenshot(Path.Combine(dir, "kit-1-near-car.png"), 1f / 60f);
                input.Tap(Key.F);
                Run(0.2f);
                input.Hold(Key.W);
                input.Hold(Key.A);
                Run(1.5f);
                window.SaveScreenshot(Path.Combine(dir, "kit-2-driving.png"), 1f / 60f);
                input.Release(Key.W);
                input.Release(Key.A);
                input.Hold(Key.Space);
                Run(2f);
                input.Release(Key.Space);
                input.Tap(Key.F);
                Run(0.5f);
                window.SaveScreenshot(Path.Combine(dir, "kit-3-out.png"), 1f / 60f);
                var user = world.FindFirst<VehicleUser>()!;
                Assert.False(user.IsDriving);

                // The car was left between the player and the target: park it out of the line of fire.
                var car = world.FindFirst<Vehicle>()!;
                // Stopped before it is moved: a new position alone would leave the car its speed.
                car.Body!.Velocity = Vector3.Zero;
                car.Transform.SetPositionAndRotation(new Vector3(20f, 0.8f, -12f), Quaternion.Identity);
                var player = user.SceneObject;
                // Six units short of the target along z. With the camera's yaw set to 0 as well,
                // the aim no longer depends on where the drive ended.
                player.Transform.SetPositionAndRotation(KitTestScene.TargetPosition - new Vector3(0f, 0f, 6f), Quaternion.Identity);
                var rig = world.FindFirst<ThirdPersonCamera>()!;
                rig.Yaw = 0f;
                rig.Pitch = 5f;
                Run(0.5f);
                input.Tap(Key.Digit2);
                Run(0.1f);
                input.Click(new Vector2(5f, 5f));
                window.Frame(1f / 60f);
                window.SaveScreenshot(Path.Combine(dir, "kit-4-shot.png"), 1f / 60f);
                Assert.True(world.FindFirst<TargetDummy>()!.Health < 100f);

                var camera = FortuneIsland.Platform.Rendering.Camera.Main(world)!;
                // Screen points and mouse positions both count y from the bottom, so the projected
                // ground point goes into the click without the flip that captured pictures need.
                var pixel = camera.WorldToScreen(new Vector3(2f, 0f, 13f));
                input.Click(new Vector2(pixel.X, pixel.Y), MouseButton.Right);
                Run(3f);
                window.SaveScreenshot(Path.Combine(dir, "kit-5-walker.png"), 1f / 60f);
                // One right click was sent, so one order is expected; the left click of the shot
                // must not count.
                Assert.Equal(1, world.FindFirst<ClickMover>()!.Orders);
                Assert.Empty(world.Log.Lines(LogLevel.Error));
            }
            finally
            {
                world.Input.Device = device;
            }

            return 0;
        });
        Assert.True(File.Exists(Path.Combine(dir, "kit-5-walker.png")));
    }
}
