/*
 * Plays a short scene in the real town to check that the same number key buys at a shop but
 * changes weapons elsewhere. It loads the town scene with scripted input, taps 2 beside a
 * shopkeeper, then moves the player away and taps 2 again, comparing money and the current weapon
 * each time.
 */
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Money;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Tests.Town;

public class NumberKeyTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void At_a_shop_a_number_buys_and_keeps_the_weapon_and_away_from_it_the_number_changes_weapons()
    {
        var world = Simulator.CreateWorld(1);
        var input = new ScriptedInput();
        world.Input.Device = input;
        world.Scenes.Load(TownScene.Name);
        world.Step(Dt, 6);
        var player = world.FindByName(TownScene.PlayerName)!;
        var weapons = player.Get<WeaponHolder>() ?? player.GetInChildren<WeaponHolder>()!;
        var stats = world.FindFirst<PlayerStats>()!;
        var pistol = weapons.Current;

        player.Transform.Position = world.FindByName("Grocery keeper")!.Transform.Position + new System.Numerics.Vector3(1f, 0f, 0f);
        // Moving the player sets only the position; the steps afterwards give the town time to
        // notice the shop before the key is tapped.
        world.Step(Dt, 20);
        stats.AddMoney(100);
        var before = stats.totalMoney;
        input.Tap(Key.Digit2);
        world.Step(Dt, 3);
        Assert.True(stats.totalMoney < before, "the shop's second slot was not bought");
        Assert.Same(pistol, weapons.Current);

        player.Transform.Position += new System.Numerics.Vector3(40f, 0f, 0f);
        world.Step(Dt, 20);
        // Money is read again after the move, so a change on the way is not blamed on the second
        // key press.
        var after = stats.totalMoney;
        input.Tap(Key.Digit2);
        world.Step(Dt, 3);
        Assert.NotSame(pistol, weapons.Current);
        Assert.Equal(after, stats.totalMoney);
    }
}
