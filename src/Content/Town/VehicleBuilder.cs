/*
 * Builds the town's parked cars from primitive shapes. Build walks the layout's car spots and
 * calls Car for each one. Car makes the root object, has Vehicle.Setup turn it into a vehicle,
 * hangs the visible parts under the root's transform and hands the lamps to the town's
 * NightLights. AddWheel comes last, because it needs the Vehicle that Setup returned.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The parked cars: tagged "Vehicle" by the kit, named "Car 1", "Car 2", … so saves tell them apart, each with its own health.</summary>
internal static class VehicleBuilder
{
    private static readonly Color[] Paint =
    [
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.4f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.2f, 0.65f, 0.35f),
    ];

    public static void Build(TownContext town)
    {
        var world = town.World;
        for (var i = 0; i < TownLayout.CarSpots.Length; i++)
        {
            var (at, yaw) = TownLayout.CarSpots[i];
            // The spot's index decides both name and paint: index 5 gives "Car 6" in Paint[1],
            // since 5 % 4 = 1. Reordering the spots therefore moves names, which saves rely on, to
            // other places.
            Car(world, town.Lights, "Car " + (i + 1), at, yaw, Paint[i % Paint.Length]);
        }
    }

    private static readonly Color Glass = new(0.16f, 0.2f, 0.26f);
    private static readonly Color Trim = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Chrome = new(0.75f, 0.76f, 0.78f);
    private static readonly Color HeadlampOff = new(0.85f, 0.85f, 0.8f);
    private static readonly Color HeadlampOn = new(1f, 0.97f, 0.82f);
    private static readonly Color TailOff = new(0.45f, 0.08f, 0.08f);
    private static readonly Color TailOn = new(1f, 0.15f, 0.12f);

    internal static Vehicle Car(World world, NightLights lights, string name, Vector3 at, float yaw, Color color)
    {
        var o = world.CreateObject(name, at, Rotations.Euler(0f, yaw, 0f));
        // Same size and centre as the "Body" part below, so change both together.
        var car = Vehicle.Setup(o, new Vector3(1.8f, 0.7f, 4f), colliderCentre: new Vector3(0f, 0.15f, 0f));
        o.Add(new HealthComponent { Health = 100f, MaxHealth = 100f });
        Shapes.Part(world, o.Transform, "Body", new Vector3(0f, 0.15f, 0f), new Vector3(1.8f, 0.7f, 4f), color);
        Shapes.Part(world, o.Transform, "Cabin", new Vector3(0f, 0.75f, -0.3f), new Vector3(1.5f, 0.55f, 2f), color);
        // Slightly wider than the cabin (1.54 against 1.5), so the glass stands proud of its sides
        // instead of being hidden inside.
        Shapes.Part(world, o.Transform, "Windows", new Vector3(0f, 0.74f, -0.3f), new Vector3(1.54f, 0.4f, 1.7f), Glass);
        Shapes.Part(world, o.Transform, "Windscreen", new Vector3(0f, 0.74f, 0.71f), new Vector3(1.3f, 0.4f, 0.04f), Glass);
        Shapes.Part(world, o.Transform, "Rear window", new Vector3(0f, 0.74f, -1.31f), new Vector3(1.3f, 0.4f, 0.04f), Glass);
        Shapes.Part(world, o.Transform, "Front bumper", new Vector3(0f, -0.1f, 2.02f), new Vector3(1.82f, 0.22f, 0.12f), Chrome);
        Shapes.Part(world, o.Transform, "Rear bumper", new Vector3(0f, -0.1f, -2.02f), new Vector3(1.82f, 0.22f, 0.12f), Trim);
        Shapes.Part(world, o.Transform, "Grille", new Vector3(0f, 0.12f, 2.01f), new Vector3(0.8f, 0.2f, 0.04f), Trim);
        // Runs twice, with side = -1 and then 1, mirroring each lamp across the car's centre line.
        for (var side = -1; side <= 1; side += 2)
        {
            var head = Shapes.Part(world, o.Transform, "Headlamp", new Vector3(side * 0.62f, 0.16f, 2.02f), new Vector3(0.34f, 0.16f, 0.06f), HeadlampOff);
            lights.AddGlow(head.Get<MeshRenderer>()!, HeadlampOff, HeadlampOn);
            var tail = Shapes.Part(world, o.Transform, "Tail lamp", new Vector3(side * 0.65f, 0.2f, -2.02f), new Vector3(0.3f, 0.14f, 0.06f), TailOff);
            lights.AddGlow(tail.Get<MeshRenderer>()!, TailOff, TailOn);
        }

        // One light serves both headlamps. At z = 4 it sits 2 units ahead of the body's front
        // face, which is at z = 2.
        var beam = world.CreateObject("Headlamp light", o.Transform);
        beam.Transform.LocalPosition = new Vector3(0f, 0.4f, 4f);
        lights.AddLight(beam.Add(new PointLight { Color = HeadlampOn, Intensity = 0.9f, Range = 8f }));
        AddWheel(world, car, "Front left", -0.8f, 1.3f);
        AddWheel(world, car, "Front right", 0.8f, 1.3f);
        AddWheel(world, car, "Rear left", -0.8f, -1.3f);
        AddWheel(world, car, "Rear right", 0.8f, -1.3f);
        return car;
    }

    private static void AddWheel(World world, Vehicle car, string name, float x, float z)
    {
        var wheel = car.AddWheel(name, new Vector3(x, -0.2f, z));
        // The hub is what the wheel moves as its Visual; the tyre's own turn stays on the child,
        // so writing the hub's rotation leaves it intact.
        var hub = world.CreateObject("Hub", wheel.Transform);
        var tyre = world.CreateObject("Tyre", hub.Transform);
        // Turns the cylinder's y axis to lie along the axle, so the 0.15 scale sets the tyre's
        // width and the two equal 0.7 scales keep it round.
        tyre.Transform.LocalRotation = Rotations.Euler(0f, 0f, 90f);
        tyre.Transform.LocalScale = new Vector3(0.7f, 0.15f, 0.7f);
        tyre.Add(new MeshRenderer(PrimitiveShape.Cylinder, new Color(0.1f, 0.1f, 0.1f)));
        wheel.Visual = hub.Transform;
    }
}
