/*
 * Wraps a SaveWorld for the property tests and gives its player health and a collider to touch
 * triggers with. Tests add their own parts first and then call Run, which starts them and moves
 * simulated time on. Enter and Leave send the trigger messages directly, so no test has to move
 * the player.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Tests.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Tests.Property;

/// <summary>The save world with a player that can be hurt and can touch trigger volumes, and helpers to step it.</summary>
internal sealed class PropertyWorld : IDisposable
{
    public const float Dt = 0.02f;

    public PropertyWorld(string? folder = null, Action<World>? before = null, bool keepFolder = false)
    {
        Saves = new SaveWorld(folder, started: false, before: before, keepFolder: keepFolder);
        Health = Player.Add(new HealthComponent());
        Touch = Player.Add(new SphereCollider { Radius = 0.5f });
    }

    public SaveWorld Saves { get; }

    public World World => Saves.World;

    public SceneObject Player => Saves.Player;

    public HealthComponent Health { get; }

    public Collider Touch { get; }

    public int Mark => World.Log.Entries.Count;

    public List<string> Since(int mark) => TestLog.Since(World, mark);

    /// <summary>Steps whole frames of <see cref="Dt"/> for about <paramref name="seconds"/>.</summary>
    public void Run(float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 3.02 s
        // gives 151 steps. Less than half a frame gives none.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            World.Step(Dt);
        }
    }

    public void Enter(SceneObject target) => World.SendTriggerEnter(target, Touch);

    public void Leave(SceneObject target) => World.SendTriggerExit(target, Touch);

    public SceneObject Thing(string name, Vector3? at = null) => World.CreateObject(name, at ?? Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// An object already destroyed may still be in the list, so it is left out here.
    /// </summary>
    public int Count(string name) => World.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    public void Dispose() => Saves.Dispose();
}
