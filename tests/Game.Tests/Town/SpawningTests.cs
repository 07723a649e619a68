/*
 * Drives the two spawners and the distance culling in a bare world, with no town scene around
 * them. The tests put the spawner or enemy at the origin and move the player along the Z axis, so
 * the player's Z is its distance from that origin. A new position takes effect at the next
 * world.Step, which is why a step follows a move before anything is asserted. Person supplies the
 * template that the spawners copy, Culled builds the enemy that the first two culling tests share,
 * and Spinner shows whether behaviours still run. The error log is checked too, since missing
 * references must be reported once and not every frame.
 */
using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Town;

public class SpawningTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The name "Person" matters beyond this helper: the test with missing references searches the
    /// world for it to prove that nobody was placed.
    /// </summary>
    private static Template Person(World world) => world.Templates.Register("Person", static w =>
    {
        var o = w.CreateObject("Person");
        o.Add(new MeshRenderer(PrimitiveShape.Capsule, Color.White));
        return o;
    });

    [Fact]
    public void The_spawner_hides_its_townspeople_and_shows_each_once_the_player_has_been_near()
    {
        var world = new World(seed: 7);
        // Townspeople stand within 50 of the origin, so from 200 away the nearest is at least 150
        // off. That is outside the reveal distance of 100, and all of them must still be hidden
        // after the first step.
        var player = world.CreateObject("Player", new Vector3(0f, 0f, -200f), Quaternion.Identity);
        var spawner = world.CreateObject("Spawner").Add(new NPCSpawner { npcPrefabs = [Person(world)], player = player.Transform });
        world.Step(Dt);
        Assert.Equal(10, spawner.spawnedNPCs.Length);
        Assert.All(spawner.spawnedNPCs, npc =>
        {
            Assert.NotNull(npc);
            Assert.False(npc.ActiveSelf);
            var p = npc.Transform.Position;
            // The spawner stands at the origin, so the length of X and Z alone is the ground
            // distance from it. Height is checked separately.
            Assert.True(new Vector2(p.X, p.Z).Length() <= 50f);
            Assert.Equal(0f, p.Y);
        });

        // Each townsperson comes out the first frame the player is within 100 of it, and stays out.
        for (var z = -200f; z <= 200f; z += 1f)
        {
            player.Transform.Position = new Vector3(0f, 0f, z);
            world.Step(Dt);
            foreach (var npc in spawner.spawnedNPCs)
            {
                // Only the near case is asserted. A townsperson shown earlier stays active once
                // the player has walked on, so a distance above 100 says nothing about whether it
                // should be visible.
                var near = Vector3.Distance(npc!.Transform.Position, player.Transform.Position) <= 100f;
                if (near)
                {
                    Assert.True(npc.ActiveSelf);
                }
            }
        }

        // The walk passed z = 0, where nobody is more than 50 away, so each one has had its turn.
        // It ended at z = 200, at least 150 from them all, so this also proves that they do not
        // hide again.
        Assert.All(spawner.spawnedNPCs, npc => Assert.True(npc!.ActiveSelf));
    }

    [Fact]
    public void The_spawner_without_templates_or_player_logs_its_error_and_places_nobody()
    {
        var world = new World();
        // Each spawner lacks one of the two references: the first has no player, the second no
        // templates. Either gap alone must stop the spawning.
        world.CreateObject("Spawner").Add(new NPCSpawner { npcPrefabs = [Person(world)] });
        world.CreateObject("Spawner 2").Add(new NPCSpawner { player = world.CreateObject("Player").Transform });
        world.Step(Dt, 3);
        // Two spawners and three steps give exactly two lines, so the check is made once per
        // spawner and not once per frame.
        Assert.Equal(["Daftar NPC Prefab atau Player tidak diset.", "Daftar NPC Prefab atau Player tidak diset."], world.Log.Lines(LogLevel.Error));
        // Spawned townspeople start hidden, so inactive objects have to be included or the search
        // would prove nothing.
        Assert.Null(world.FindByName("Person", includeInactive: true));
    }

    [Fact]
    public void A_batch_stands_while_the_player_is_near_and_a_fresh_one_comes_on_the_next_approach()
    {
        var world = new World(seed: 9);
        // At 150 the player is outside the radius of 100, and the list must stay empty: this
        // spawner creates its objects on approach, unlike NPCSpawner, which places them at the
        // start and hides them.
        var player = world.CreateObject("Player", new Vector3(0f, 0f, 150f), Quaternion.Identity);
        var spawner = world.CreateObject("Spawner").Add(new SpawnAtLocation { objectPrefabs = [Person(world)], player = player.Transform });
        world.Step(Dt);
        Assert.Empty(spawner.spawnedObjects);

        // Exactly at the radius counts as near.
        player.Transform.Position = new Vector3(0f, 0f, 100f);
        world.Step(Dt);
        Assert.True(spawner.isPlayerNear);
        Assert.Equal(10, spawner.spawnedObjects.Count);
        // A copy of the list, because the spawner empties and refills its own. The old batch is
        // needed later to check that it was destroyed and not reused.
        var first = spawner.spawnedObjects.ToList();
        Assert.All(first, o => Assert.True(new Vector2(o!.Transform.Position.X, o.Transform.Position.Z).Length() <= 50f));

        // One of them is picked up meanwhile; leaving destroys the rest.
        world.Destroy(first[3]);
        // The player is still near during this step, so the spawner runs once with a destroyed
        // object in its batch before it has to clear that batch.
        world.Step(Dt);
        player.Transform.Position = new Vector3(0f, 0f, 100.5f);
        world.Step(Dt);
        Assert.False(spawner.isPlayerNear);
        Assert.Empty(spawner.spawnedObjects);
        // The copy still holds the object destroyed by hand, so all ten are checked here. The
        // empty error log below shows that clearing a batch with one already gone raises no
        // complaint.
        Assert.All(first, o => Assert.True(o!.IsDestroyed));
        Assert.Empty(world.Log.Lines(LogLevel.Error));

        player.Transform.Position = new Vector3(0f, 0f, 20f);
        world.Step(Dt);
        Assert.Equal(10, spawner.spawnedObjects.Count);
        // Compares the objects themselves: ten new ones must have been made, with none of the old
        // batch among them.
        Assert.DoesNotContain(spawner.spawnedObjects, first.Contains);
    }

    [Fact]
    public void A_location_spawner_without_templates_says_so_once()
    {
        var world = new World();
        world.CreateObject("Spawner").Add(new SpawnAtLocation { player = world.CreateObject("Player").Transform });
        world.Step(Dt, 5);
        Assert.Equal(["SpawnAtLocation on 'Spawner': no object templates or no player set; nothing is spawned"], world.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Builds an enemy at the origin with a renderer and a collider on its body, and a renderer and
    /// a Spinner on a child arm. Culling therefore has to reach parts of the child as well as those
    /// of its own object. The player is found by its tag, not assigned.
    /// </summary>
    private static (World World, SceneObject Player, SceneObject Enemy, DistanceCulling Culling) Culled(float startDistance)
    {
        var world = new World();
        world.UsePhysics();
        var player = world.CreateObject("Hero", new Vector3(0f, 0f, startDistance), Quaternion.Identity);
        player.Tag = "Player";
        var enemy = world.CreateObject("Thug");
        enemy.Tag = "Enemy";
        enemy.Add(new MeshRenderer(PrimitiveShape.Capsule, Color.White));
        enemy.Add(new CapsuleCollider());
        var arm = world.CreateObject("Arm", enemy.Transform);
        arm.Add(new MeshRenderer(PrimitiveShape.Box, Color.White));
        arm.Add(new Spinner());
        var culling = enemy.Add(new DistanceCulling());
        return (world, player, enemy, culling);
    }

    [Fact]
    public void Culling_switches_off_beyond_sixty_and_on_within_fifty_and_holds_between()
    {
        var (world, player, enemy, culling) = Culled(200f);
        world.Step(Dt);
        Assert.Contains("Player ditemukan: Hero", world.Log.Lines(LogLevel.Info));
        Assert.Contains("Musuh 'Thug' diinisialisasi. Total Renderer: 2, Collider: 1, Behaviour: 2", world.Log.Lines(LogLevel.Info));

        // Far at the start it stays fully on until the player has been near once.
        world.Step(Dt, 5);
        // The flag starts out false although nothing has been switched off yet, so isActive alone
        // does not tell whether the parts are on.
        Assert.False(culling.isActive);
        Assert.True(enemy.Get<MeshRenderer>()!.Enabled);

        // Exactly 50 counts as within the inner distance.
        player.Transform.Position = new Vector3(0f, 0f, 50f);
        world.Step(Dt);
        Assert.True(culling.isActive);
        Assert.Contains("Musuh 'Thug' diaktifkan pada jarak 50.00 unit.", world.Log.Lines(LogLevel.Info));

        // 55 lies between the two limits, so the last state holds. Without that gap, a player
        // hovering around a single limit would switch the enemy on and off from frame to frame.
        player.Transform.Position = new Vector3(0f, 0f, 55f);
        world.Step(Dt);
        Assert.True(culling.isActive);
        Assert.True(enemy.Get<CapsuleCollider>()!.Enabled);

        player.Transform.Position = new Vector3(0f, 0f, 60.123f);
        world.Step(Dt);
        Assert.False(culling.isActive);
        Assert.Contains("Musuh 'Thug' dinonaktifkan pada jarak 60.12 unit.", world.Log.Lines(LogLevel.Info));
        Assert.False(enemy.Get<MeshRenderer>()!.Enabled);
        Assert.False(enemy.Get<CapsuleCollider>()!.Enabled);
        var spinner = enemy.Transform.GetChild(0).SceneObject.Get<Spinner>()!;
        // Taken after the switch-off. If the count stays the same over five more steps, the arm's
        // behaviour has stopped along with the renderers and colliders.
        var turns = spinner.Frames;
        world.Step(Dt, 5);
        Assert.Equal(turns, spinner.Frames);
        // The culling must leave itself and its object on. Switched off, it would get no more
        // frames and could never notice the player coming back.
        Assert.True(culling.Enabled);
        Assert.True(enemy.ActiveSelf);

        player.Transform.Position = new Vector3(0f, 0f, 50f);
        world.Step(Dt);
        Assert.True(culling.isActive);
        Assert.True(enemy.Get<MeshRenderer>()!.Enabled);
        Assert.True(enemy.Get<CapsuleCollider>()!.Enabled);
        // One more step gives the spinner a whole frame after being switched on, whichever of the
        // two had its turn first in the previous one.
        world.Step(Dt);
        Assert.True(spinner.Frames > turns);
    }

    [Fact]
    public void Culling_switches_back_on_only_what_it_switched_off()
    {
        var (world, player, enemy, _) = Culled(10f);
        world.Step(Dt, 2);
        // A part switched off by the game itself (a wreck's wheel, a bought house's door).
        var collider = enemy.Get<CapsuleCollider>()!;
        // Switched off while the enemy is near, before the culling acts. The trip to 100 and back
        // must bring back the renderer but leave this collider off, so the culling has to remember
        // what it turned off itself.
        collider.Enabled = false;
        player.Transform.Position = new Vector3(0f, 0f, 100f);
        world.Step(Dt);
        player.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Step(Dt);
        Assert.True(enemy.Get<MeshRenderer>()!.Enabled);
        Assert.False(collider.Enabled);

        // A part destroyed while off is skipped.
        player.Transform.Position = new Vector3(0f, 0f, 100f);
        world.Step(Dt);
        world.Destroy(enemy.Transform.GetChild(0).SceneObject);
        world.Step(Dt);
        player.Transform.Position = new Vector3(0f, 0f, 10f);
        world.Step(Dt);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Culling_without_a_player_logs_and_leaves_the_object_as_it_was()
    {
        var world = new World();
        var enemy = world.CreateObject("Thug");
        enemy.Add(new MeshRenderer(PrimitiveShape.Capsule, Color.White));
        var culling = enemy.Add(new DistanceCulling());
        world.Step(Dt, 3);
        Assert.Equal(["Player not found! Please assign a Player object or tag a GameObject as 'Player'."], world.Log.Lines(LogLevel.Error));
        // Without a player the culling gives up before it collects any parts, so it has nothing it
        // could switch off later.
        Assert.Empty(culling.renderers);
        Assert.True(enemy.Get<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// Counts the frames it is given, so a count that stands still means the behaviour is switched
    /// off.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}
