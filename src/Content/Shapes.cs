using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content;

/// <summary>The few shapes the scenes are made of: blocks, flat patches, parts inside a parent, signs.</summary>
public static class Shapes
{
    /// <summary>The gold of signs and money figures.</summary>
    public static readonly Color Gold = new(1f, 0.86f, 0.3f);

    /// <summary>The green of an empty plot of land.</summary>
    public static readonly Color PlotColor = new(0.5f, 0.66f, 0.38f);

    /// <summary>A box standing on <paramref name="foot"/>; solid unless <paramref name="solid"/> is false.</summary>
    public static SceneObject Block(World world, string name, Vector3 foot, Vector3 size, Color color, bool solid = true, Transform? parent = null)
    {
        var o = parent is null ? world.CreateObject(name, foot + new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.Identity) : world.CreateObject(name, parent);
        if (parent is not null)
        {
            o.Transform.LocalPosition = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        }

        o.Transform.LocalScale = size;
        if (solid)
        {
            o.Add(new BoxCollider());
        }

        o.Add(new MeshRenderer(PrimitiveShape.Box, color));
        return o;
    }

    /// <summary>A flat coloured rectangle of <paramref name="width"/> by <paramref name="depth"/> at <paramref name="height"/>, no collider.</summary>
    public static SceneObject Flat(World world, string name, Vector3 centre, float width, float depth, Color color, Transform? parent = null)
    {
        var o = parent is null ? world.CreateObject(name, centre, Quaternion.Identity) : world.CreateObject(name, parent);
        if (parent is not null)
        {
            o.Transform.LocalPosition = centre;
        }

        // The plane primitive is 10 by 10 units. Lying flat, it has nothing below it to shade.
        o.Transform.LocalScale = new Vector3(width / 10f, 1f, depth / 10f);
        o.Add(new MeshRenderer(PrimitiveShape.Plane, color)).Material.NoShadow = true;
        return o;
    }

    /// <summary>A shape placed inside a parent, drawn only.</summary>
    public static SceneObject Part(World world, Transform parent, string name, Vector3 local, Vector3 scale, Color color, PrimitiveShape shape = PrimitiveShape.Box)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer(shape, color));
        return o;
    }

    /// <summary>Text floating over a place, readable from down the street.</summary>
    public static WorldText Sign(World world, string text, Vector3 at, Color? color = null, float height = 1.4f)
    {
        var o = world.CreateObject("Sign: " + text, at, Quaternion.Identity);
        return o.Add(new WorldText { Text = text, WorldHeight = height, Color = color ?? Color.White, MaxDistance = 140f, MinPixelSize = 16f, MaxPixelSize = 56f });
    }

    /// <summary>An empty plot of grass, a hand's breadth above the ground.</summary>
    public static SceneObject Plot(World world, Transform parent, string name, Vector3 centre, float width, float depth) =>
        Flat(world, name, centre with { Y = 0.1f }, width, depth, PlotColor, parent);
}
