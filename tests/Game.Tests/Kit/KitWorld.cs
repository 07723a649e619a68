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
