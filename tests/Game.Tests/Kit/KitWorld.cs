using System.Numerics;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Kit;

/// <summary>The smallest worlds the kit tests need: physics, scripted input, a ground slab, fixed 1/60 s frames.</summary>
internal sealed class KitWorld
{
    public const float Dt = 1f / 60f;

    public KitWorld(bool ground = true)
    {
        World = new World(seed: 11);
        Physics = World.UsePhysics();
        World.Input.Device = Input;
        World.Presenter = Drawn;
        if (ground)
        {
            var o = World.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
            o.Tag = "Terrain";
            o.Add(new BoxCollider { Size = new Vector3(200f, 2f, 200f) });
        }
    }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public ScriptedInput Input { get; } = new();

    /// <summary>What the overlay pass drew on the last frame.</summary>
    public OverlayCapture Drawn { get; } = new();

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            World.Step(Dt);
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Dt);
        }
    }

    /// <summary>A static box standing on the ground, <paramref name="size"/> across, centred at (x, z).</summary>
    public SceneObject Building(string name, float x, float z, Vector3 size)
    {
        var o = World.CreateObject(name, new Vector3(x, size.Y * 0.5f, z), Quaternion.Identity);
        o.Add(new BoxCollider { Size = size });
        return o;
    }

    public PlayerCharacter Player(Vector3 at)
    {
        var o = World.CreateObject("Player", at, Quaternion.Identity);
        return PlayerCharacter.Setup(o);
    }

    /// <summary>A camera tagged main with a third-person rig looking along <paramref name="yaw"/>.</summary>
    public ThirdPersonCamera Camera(Transform? target, float yaw = 0f, float pitch = 15f)
    {
        var o = World.CreateObject("Camera", new Vector3(0f, 3f, -5f), Quaternion.Identity);
        o.Tag = FortuneIsland.Platform.Rendering.Camera.MainTag;
        o.Add(new Camera());
        var rig = o.Add(new ThirdPersonCamera { Target = target, Yaw = yaw, Pitch = pitch });
        return rig;
    }

    public void AssertNoErrors() => Assert.Empty(World.Log.Lines(LogLevel.Error));
}

internal static class KitCars
{
    /// <summary>A 1.2 t car with four wheels standing at (x, z) facing +z.</summary>
    public static FortuneIsland.Kit.Vehicles.Vehicle Car(this KitWorld kit, float x = 0f, float z = 0f)
    {
        var o = kit.World.CreateObject("Car", new Vector3(x, 0.8f, z), Quaternion.Identity);
        var car = FortuneIsland.Kit.Vehicles.Vehicle.Setup(o, new Vector3(1.8f, 0.7f, 4f), colliderCentre: new Vector3(0f, 0.15f, 0f));
        car.AddWheel("Front left", new Vector3(-0.8f, -0.2f, 1.3f));
        car.AddWheel("Front right", new Vector3(0.8f, -0.2f, 1.3f));
        car.AddWheel("Rear left", new Vector3(-0.8f, -0.2f, -1.3f));
        car.AddWheel("Rear right", new Vector3(0.8f, -0.2f, -1.3f));
        return car;
    }
}

/// <summary>A headless presenter that keeps the last frame's overlay commands.</summary>
internal sealed class OverlayCapture : IFramePresenter
{
    public List<FortuneIsland.Platform.UI.OverlayCommand> Commands { get; } = [];

    public void DrawScene(World world)
    {
    }

    public void FinishFrame(World world)
    {
        Commands.Clear();
        Commands.AddRange(world.Overlay.Commands);
        world.Overlay.Clear();
    }
}
