/*
 * Loads the real town scene and checks its flickering lamps and floating dinghies. The test steps
 * the town by day, moves the clock to night, then counts how often one lamp toggles and compares
 * each boat's height with the water level.
 */
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Effects;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Effects;

public class TownEffectsTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void The_town_has_lamps_that_flicker_at_night_only_and_floats_its_dinghies_on_the_water()
    {
        var world = Simulator.CreateWorld(1);
        world.Scenes.Load(TownScene.Name);
        world.Step(Dt, 6);
        // Inactive objects are included because the lamps are switched off by day and would
        // otherwise not be found.
        var flickers = world.FindAll<RandomBlinkLight>(includeInactive: true);
        Assert.NotEmpty(flickers);
        Assert.All(flickers, f => Assert.False(f.SceneObject.ActiveInHierarchy));

        var clock = world.FindFirst<DayNightCycleWithFogAndClock>()!;
        clock.timeElapsed = clock.dayDuration * 0.875f;
        world.Step(Dt, 2);
        Assert.All(flickers, f => Assert.True(f.SceneObject.ActiveInHierarchy));
        var light = flickers[0].pointLight!;
        var toggles = 0;
        var was = light.Enabled;
        // Runs 3 s of frames. The wide range of accepted counts allows for the varying blink
        // intervals.
        for (var i = 0; i < 180; i++)
        {
            world.Step(Dt);
            toggles += light.Enabled != was ? 1 : 0;
            was = light.Enabled;
        }

        Assert.InRange(toggles, 3, 60);

        // The steady light the flickering one replaced stays out.
        var steady = flickers[0].Transform.Parent!.Find("Lamp light")!;
        Assert.False(steady.SceneObject.ActiveInHierarchy);

        foreach (var boat in world.FindAll<WaterFloat>())
        {
            Assert.True(boat.Transform.Position.Y >= TownLayout.WaterLevel - 0.01f, boat.Name);
            Assert.True(boat.Transform.Position.Y < TownLayout.WaterLevel + 0.2f, boat.Name);
        }
    }
}
