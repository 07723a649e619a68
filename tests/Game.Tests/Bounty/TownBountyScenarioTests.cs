/*
 * Plays the bounty in the real town scene, using console commands and gamepad input where the
 * other bounty tests call the board directly, so the scene's own wiring is tested too. Town opens
 * the stores over one folder and loads the scene; calling it a second time within a test acts as a
 * restart, provided the first world's stores have been closed. A second test checks the layout
 * itself: criminals must appear where they can walk, reach the police yard and find cover.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Bounty;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Enemies;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Bounty;

/// <summary>
/// The bounty played through in the town: walk up to the officer, open the board, choose the
/// first name, find the criminal, shoot it with the pistol until it falls, save, and start the
/// town anew over the same saves.
/// </summary>
public sealed class TownBountyScenarioTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance for each test, so tests do not share saves, while both calls to
    /// Town within one test do.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-bounty-town-" + Guid.NewGuid().ToString("N"));
    private readonly CommandRegistry _commands = CommandRegistry.CreateStandard();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private (World World, ScriptedInput Input) Town()
    {
        var world = Simulator.CreateWorld(3);
        // The stores are opened before the scene is loaded, so objects that read saves as they
        // start find them.
        world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), writeBehind: false);
        var input = new ScriptedInput();
        world.Input.Device = input;
        world.Scenes.Load(TownScene.Name);
        // Half a second lets the scene start and settle before a test looks for objects or sends
        // commands.
        Run(world, 0.5f);
        return (world, input);
    }

    private static void Run(World world, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            world.Step(Dt);
        }
    }

    private void Do(World world, ScriptedInput input, string line)
    {
        // The reply is checked at once and put in the message; otherwise a failed command would
        // surface as a puzzling failure further on.
        var reply = _commands.Execute(world, line, input);
        Assert.True(reply.Ok, $"{line}: {string.Join(" / ", reply.Lines)}");
    }

    [Fact]
    public void A_criminal_shot_down_with_the_pistol_pays_300_and_stays_locked_after_a_save_and_a_reload()
    {
        var (world, input) = Town();
        var board = world.FindFirst<PoliceNPC>()!;
        // A fresh board starts at index 0, so pressing Select without browsing chooses this name.
        var name = board.bountyNames[0];

        // The first start's tutorial holds the controls until it is read; this player has read it.
        Do(world, input, "dialog skip");

        // Walk up to the officer: the button appears; it opens the board, which spawns the first name.
        Do(world, input, "teleport \"Police officer\"");
        Run(world, 0.3f);
        Do(world, input, "press \"Wanted list\"");
        Run(world, 0.1f);
        Assert.True(world.FindAll<Label>().Single(l => l.SceneObject.Name == "Wanted name").IsShown);
        Do(world, input, "press Select");
        Run(world, 0.1f);
        var criminal = board.activeBounties[name];
        Assert.True(criminal.CompareTag("Enemy"));
        var marker = world.FindFirst<BountyNavigation>()!;
        Assert.Same(criminal.Transform, marker.target);

        // Stand ten metres off with the pistol in hand, look at the criminal, and fire (from the
        // side: straight down the pavement a street lamp stands between them).
        var player = world.FindWithTag("Player")!;
        var hands = player.Get<WeaponHolder>()!;
        Assert.IsType<Pistol>(hands.Current);
        var start = criminal.Transform.Position;
        // Any speed left from the walk or the teleport would carry the player away from the place
        // set next.
        player.Get<PlayerCharacter>()!.Body!.Velocity = Vector3.Zero;
        // Offsets of 6 and 8 on the ground give the ten metres, as 36 + 64 = 100.
        player.Transform.Position = start + new Vector3(6f, 0.1f, -8f);
        Run(world, 0.2f);
        var health = criminal.Get<HealthComponent>()!;
        var rig = world.FindFirst<ThirdPersonCamera>()!;
        // The limit is 600 frames, or ten seconds, so a criminal that cannot be hit fails the test
        // instead of hanging it. The loop stops on the frame of the death, before the reward is
        // paid.
        for (var i = 0; i < 600 && !health.IsDead; i++)
        {
            // The aim is worked out anew for each frame because the criminal may move. Height is
            // dropped so that the player turns without tilting.
            var look = criminal.Transform.Position - player.Transform.Position;
            look.Y = 0f;
            player.Transform.Rotation = Rotations.LookRotation(look);
            // Yaw is measured from +z, so x comes first: a look of (-6, 8) gives about -37
            // degrees.
            rig.Yaw = MathF.Atan2(look.X, look.Z) * (180f / MathF.PI);
            rig.Pitch = 0f;
            // One tap in 20 frames makes three a second, each a separate press and not a held
            // trigger.
            if (i % 20 == 0)
            {
                input.Tap(GamepadButton.RightTrigger);
            }

            world.Step(Dt);
        }

        Assert.True(health.IsDead, "four pistol shots should bring the criminal down");

        // The reward comes on the next frame (street coins may add dollars of their own later).
        var money = PlayerStats.Instance!.totalMoney;
        world.Step(Dt);
        Assert.Equal(money + 300, PlayerStats.Instance!.totalMoney);
        Run(world, 1f);
        Assert.Single(world.Log.Entries, e => e.Text == "Buronan mati! Pemain mendapat $300.");
        Assert.Equal(EnemyState.Dead, criminal.Get<EnemyBrain>()!.State);
        Assert.False(player.Get<HealthComponent>()!.IsDead);
        Assert.Contains(name, board.CompletedBounties);
        Assert.Null(marker.target);

        Do(world, input, "save");
        var saved = PlayerStats.Instance!.totalMoney;
        // The first world must let go of the files before a second one opens the same folder.
        world.CloseStores();

        var (again, againInput) = Town();
        var reloaded = again.FindFirst<PoliceNPC>()!;
        Assert.Equal(saved, PlayerStats.Instance!.totalMoney);
        // Without this check, the comparison above would also pass if both balances were zero.
        Assert.True(saved >= 300);
        // The button and status describe the name currently shown, so the board is put on the
        // completed one first.
        reloaded.currentBountyIndex = 0;
        reloaded.ShowBountyList();
        Assert.False(again.FindAll<Button>().Single(b => b.SceneObject.Name == "Select wanted").Interactable);
        Assert.Equal("Completed: no longer wanted", again.FindAll<Label>().Single(l => l.SceneObject.Name == "Wanted status").Text);
        var list = _commands.Execute(again, "bounty list", againInput);
        Assert.Contains($"{name}: completed", list.Lines);
        // The console must refuse a completed name too, not just the button.
        Assert.False(_commands.Execute(again, "bounty spawn " + name, againInput).Ok);
        again.CloseStores();
    }

    [Fact]
    public void Every_criminal_spawn_point_is_on_the_walkable_map_with_a_way_to_the_police_yard_and_a_crate_to_hide_behind()
    {
        var (world, _) = Town();
        var map = FortuneIsland.Platform.Navigation.NavSurface.Find(world)!;
        var path = new FortuneIsland.Platform.Navigation.NavPath();
        var spots = world.FindAll<FortuneIsland.Kit.Cover.CoverSpot>();
        foreach (var point in TownLayout.CriminalSpawnPoints)
        {
            Assert.True(map.IsWalkable(point), $"{point} is off the walkable map");
            Assert.True(map.CalculatePath(point, TownLayout.PoliceOfficerSpot + new Vector3(0f, 0f, -4f), path), $"no path from {point}");
            // Finding a path is not enough, as it might stop short of the yard; the status must
            // say it is complete.
            Assert.Equal(FortuneIsland.Platform.Navigation.NavPathStatus.Complete, path.Status);
            // The cover must be within 10 units and itself walkable, or the criminal could not use
            // it.
            Assert.Contains(spots, s => Vector3.Distance(s.Transform.Position, point) < 10f && map.IsWalkable(s.Transform.Position));
        }

        world.CloseStores();
    }
}
