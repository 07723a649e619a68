/*
 * Plays the town scene headlessly and checks its hazards through the console and the HUD. A test
 * starts from a freshly built world with the town loaded and half a second already stepped, then
 * sends console commands or button clicks and steps fixed frames so the scene can react. Results
 * are read back from scene objects found by name or type, from the console's replies and from the
 * log of played sounds. Time moves only when the world is stepped, so a check sees the state as of
 * the last step.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Hazards;

public class TownHazardTests
{
    private const float Dt = 1f / 60f;

    private static (World World, ConsoleSession Console) Town()
    {
        var world = Simulator.CreateWorld(1);
        world.Input.Device = new ScriptedInput();
        var console = ConsoleSession.Attach(world);
        // The input device and the console are in place before the scene loads, and the half
        // second afterwards gives its objects 30 frames to start up.
        world.Scenes.Load(TownScene.Name);
        Run(world, 0.5f);
        return (world, console);
    }

    private static void Run(World world, float seconds)
    {
        // Rounding matters because the quotient of floats may land just under a whole number: 0.1
        // s must give 6 steps, and a bare cast could give 5.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            world.Step(Dt);
        }
    }

    [Fact]
    public void A_car_blown_up_from_the_console_burns_black_sheds_its_wheels_and_panels_and_catches_fire()
    {
        var (world, console) = Town();
        var car = world.FindByName("Car 1")!;
        var vehicle = car.Get<Vehicle>()!;
        // The wheel visuals are collected into a list before the blast, because afterwards they no
        // longer hang under the car and could not be reached through it.
        var wheels = vehicle.Wheels.Select(w => w.Visual!).ToList();
        var body = car.Transform.Find("Body")!.SceneObject.Get<MeshRenderer>()!;
        var reply = console.Execute("explode Car 1");
        Assert.True(reply.Ok, string.Join(" ", reply.Lines));
        Run(world, 0.1f);

        Assert.True(vehicle.IsWrecked);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), body.Material.Color);
        Assert.All(wheels, hub => Assert.Null(hub.Parent));
        Assert.Null(car.Transform.Find("Loose parts")!.Find("Bonnet"));
        var fire = car.Transform.Find("Wreck fire")!.SceneObject;
        Assert.True(fire.ActiveSelf);
        Assert.True(fire.Transform.Find("Flames")!.SceneObject.Get<ParticleEffect>()!.ParticleCount > 0);
        Assert.Contains(world.Audio.Played, p => p.Clip == "car blast");

        // The panels land on the street instead of falling through it.
        Run(world, 4f);
        // An up vector with Y above 0.999 is within about 2.6 degrees of vertical, so the fire
        // must stand upright however the wreck has come to rest.
        Assert.True(fire.Transform.Up.Y > 0.999f, $"{fire.Transform.Up}");
        Assert.True(fire.Transform.Find("Flames")!.Position.Y > car.Transform.Position.Y);
        var bonnet = world.FindByName("Bonnet")!;
        Assert.InRange(bonnet.Transform.Position.Y, -0.2f, 3f);
        // A car already wrecked is refused, just like a name that matches nothing.
        Assert.False(console.Execute("explode Car 1").Ok);
        Assert.False(console.Execute("explode Nowhere").Ok);
    }

    [Fact]
    public void The_air_drop_switch_on_the_hud_shows_the_next_day_and_switches_the_drops_off_and_on()
    {
        var (world, console) = Town();
        var button = world.FindByName("Air drop switch")!.Get<Button>()!;
        var manager = world.FindFirst<AirDropManager>()!;
        Assert.Equal("Air drops: on · day 3", button.Caption);
        button.Click();
        Run(world, 0.1f);
        Assert.False(manager.Enabled);
        Assert.Equal("Air drops: off", button.Caption);
        button.Click();
        Run(world, 0.1f);
        Assert.True(manager.Enabled);
        Assert.Equal("Air drops: on · day 3", button.Caption);

        Assert.True(console.Execute("airdrop now").Ok);
        // Bombs are counted with no step in between, so the command itself must have created them.
        Assert.InRange(manager.Bombs.Count, 5, 10);
        Assert.True(console.Execute("shake 0.5 1").Ok);
        Assert.False(console.Execute("shake 9").Ok);
        Assert.False(console.Execute("airdrop later").Ok);
    }

    [Fact]
    public void The_raid_sounds_its_siren_and_warning_at_once_and_its_bombs_fall_on_the_town()
    {
        var (world, console) = Town();
        var subtitle = world.FindByName("Raid subtitle")!.Get<Label>()!;
        Assert.Equal("\u26A0\uFE0F Bahaya! Bom akan jatuh! \u26A0\uFE0F", subtitle.Text);
        Assert.Contains(world.Audio.Played, p => p.Clip == "raid siren");
        Run(world, 8f);
        var dropper = world.FindFirst<BombDropper>()!;
        Assert.True(dropper.isDroppingBombs);
        Assert.Contains(world.Audio.Played, p => p.Clip.StartsWith("explosion", StringComparison.Ordinal));
        Assert.True(console.Execute("raid stop").Ok);
        Assert.False(dropper.isDroppingBombs);
        Assert.True(console.Execute("raid start").Ok);
        // The player has stood through more than eight seconds of raid by now, so full health
        // shows that the bombs spared them.
        Assert.Equal(100f, world.FindByName(TownScene.PlayerName)!.Get<HealthComponent>()!.Health);
    }
}
