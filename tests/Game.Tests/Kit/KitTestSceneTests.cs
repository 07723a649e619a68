/*
 * Plays one long session in the kit's test scene with scripted input, from walking to driving,
 * punching, shooting and ordering a walker about by mouse. The steps build on each other: the
 * target's health carries over from punch to shot, and the camera angle set for the shot is the
 * one used to find the pixel for the right click. Input is held or tapped between runs of fixed
 * 1/60 s frames, so a state is checked only after the world has had time to react. Errors are
 * checked once, at the end, for the whole session.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Content.KitTest;
using FortuneIsland.Game.Demo;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Kit;

public class KitTestSceneTests
{
    [Fact]
    public void A_player_walks_drives_the_car_gets_out_punches_and_shoots_the_target_and_the_walker_goes_where_clicked()
    {
        var world = Simulator.CreateWorld(5);
        var input = new ScriptedInput();
        world.Input.Device = input;
        world.Scenes.Load(KitTestScene.Name);
        void Run(float seconds)
        {
            for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            {
                world.Step(1f / 60f);
            }
        }

        Run(0.5f);
        var player = world.FindWithTag(PlayerCharacter.PlayerTag)!;
        var user = player.Get<VehicleUser>()!;
        var car = world.FindWithTag(Vehicle.VehicleTag)!.Get<Vehicle>()!;
        var target = world.FindFirst<TargetDummy>()!;

        // Walk a step towards the car, get in, drive ahead, get out.
        input.Hold(Key.D);
        Run(0.4f);
        input.Release(Key.D);
        Run(0.2f);
        // The car must be within reach before the key is pressed, since this is what the user
        // would get into.
        Assert.Same(car, user.Nearby);
        input.Tap(Key.F);
        Run(0.1f);
        Assert.True(user.IsDriving);
        var carStart = car.Transform.Position;
        input.Hold(Key.W);
        Run(2f);
        input.Release(Key.W);
        input.Hold(Key.Space);
        // Space is held for two seconds after the drive so that the car is slowed before the
        // player gets out.
        Run(2f);
        input.Release(Key.Space);
        Assert.True(car.Transform.Position.Z - carStart.Z > 5f, $"the car went {car.Transform.Position - carStart}");
        input.Tap(Key.F);
        Run(0.5f);
        Assert.False(user.IsDriving);
        Assert.True(player.Get<PlayerCharacter>()!.IsGrounded);

        // Back at the start facing the target: punch it from close, shoot it from afar.
        player.Get<PlayerCharacter>()!.Body!.Velocity = Vector3.Zero;
        // Setting the position moves the player but not their speed, which is why the velocity is
        // cleared first. The spot is 1.1 m short of the target, close enough for a punch, with the
        // player facing +z towards it.
        player.Transform.SetPositionAndRotation(KitTestScene.TargetPosition - new Vector3(0f, 0f, 1.1f), Quaternion.Identity);
        Run(0.3f);
        input.Click(new Vector2(10f, 10f));
        Run(0.2f);
        Assert.Equal(90f, target.Health);
        player.Transform.SetPositionAndRotation(KitTestScene.TargetPosition - new Vector3(0f, 0f, 8f), Quaternion.Identity);
        var rig = world.FindFirst<ThirdPersonCamera>()!;
        // The pistol shoots where the camera looks, so the rig is levelled along +z by hand. The
        // 0.6 s that follow let it catch up with the moved player.
        rig.Yaw = 0f;
        rig.Pitch = 5f;
        Run(0.6f);
        input.Tap(Key.Digit2);
        Run(0.1f);
        input.Click(new Vector2(10f, 10f));
        Run(0.2f);
        // One shot takes 25 from the 90 left by the punch.
        Assert.Equal(65f, target.Health);

        // A right click on the ground between the bank and the shop sends the walker round the bank.
        var walker = world.FindByName("Walker")!.Get<NavAgent>()!;
        var camera = Camera.Main(world)!;
        var goal = new Vector3(2f, 0f, 13f);
        var pixel = camera.WorldToScreen(goal);
        // A point behind the camera can also yield pixel coordinates, so a positive depth confirms
        // that the goal is really in front and the click will land on it.
        Assert.True(pixel.Z > 0f);
        input.Click(new Vector2(pixel.X, pixel.Y), MouseButton.Right);
        Run(0.1f);
        // Exactly one order shows that the earlier left clicks did not move the walker.
        Assert.Equal(1, world.FindByName("Walker")!.Get<ClickMover>()!.Orders);
        Assert.Equal(NavPathStatus.Complete, walker.PathStatus);
        Assert.True(walker.Path.CornerCount > 2, "the path bends round the houses");
        Run(15f);
        // Height is dropped so that only the distance along the ground counts.
        Assert.InRange(Vector3.Distance(walker.Transform.Position with { Y = 0f }, goal), 0f, 0.6f);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }
}
