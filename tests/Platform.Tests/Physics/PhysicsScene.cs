/*
 * Builds the small worlds that the physics tests share and records the events one object receives.
 * NewWorld comes first, because the other helpers place ground or bodies in the world it returns.
 * Steps then advances that world, and an EventLog added to an object collects what happened to it
 * during those steps. The body helpers hand back the RigidBody, from which a test reaches the
 * object and its collider through SceneObject.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>Writes the physics events its object receives as "kind:other".</summary>
internal sealed class EventLog : Behaviour
{
    public List<string> Lines { get; } = [];

    public List<Contact> Contacts { get; } = [];

    public List<double> ContactTimes { get; } = [];

    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"enter:{other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"exit:{other.Name}");

    protected internal override void OnContact(Contact contact)
    {
        Lines.Add($"contact:{contact.Other.Name}");
        Contacts.Add(contact);
        // The time is derived from the physics step count, so it is simulated time: a contact at
        // step 30 is stored as 30 * Clock.FixedStep.
        ContactTimes.Add(World.UsePhysics().StepCount * Clock.FixedStep);
    }
}

/// <summary>The smallest worlds the physics tests need.</summary>
internal static class PhysicsScene
{
    public static World NewWorld(out PhysicsWorld physics)
    {
        // The fixed seed makes world.Random repeat its numbers from run to run, so a failing scene
        // can be played again.
        var world = new World(seed: 7);
        physics = world.UsePhysics();
        return world;
    }

    /// <summary>A static slab whose top face is at y = <paramref name="top"/>.</summary>
    public static BoxCollider Ground(World world, float top = 0f, float size = 200f)
    {
        // The slab is 2 high, so its centre lies 1 below the wanted top: top = 0 puts it at y =
        // -1, filling -2 to 0.
        var o = world.CreateObject("Ground", new Vector3(0f, top - 1f, 0f), Quaternion.Identity);
        return o.Add(new BoxCollider { Size = new Vector3(size, 2f, size) });
    }

    public static RigidBody Ball(World world, string name, Vector3 position, float radius = 0.5f)
    {
        var o = world.CreateObject(name, position, Quaternion.Identity);
        o.Add(new SphereCollider { Radius = radius });
        return o.Add<RigidBody>();
    }

    public static RigidBody Crate(World world, string name, Vector3 position, Vector3? size = null, Quaternion? rotation = null)
    {
        var o = world.CreateObject(name, position, rotation ?? Quaternion.Identity);
        o.Add(new BoxCollider { Size = size ?? Vector3.One });
        return o.Add<RigidBody>();
    }

    public static RigidBody Pill(World world, string name, Vector3 position, Quaternion rotation)
    {
        var o = world.CreateObject(name, position, rotation);
        o.Add(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        return o.Add<RigidBody>();
    }

    /// <summary>Steps whole physics steps (one frame per step).</summary>
    public static void Steps(this World world, int count) => world.Step(Clock.FixedStep, count);
}
