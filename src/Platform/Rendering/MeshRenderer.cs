using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with its own material. Disabling it hides the mesh.
/// Repeated meshes with equal looks are drawn together in one instanced batch.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private MeshData? _mesh;

    public MeshRenderer()
    {
    }

    public MeshRenderer(PrimitiveShape shape, Color color)
    {
        _mesh = Primitives.Get(shape);
        Material.Color = color;
    }

    public MeshData? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public PrimitiveShape Shape
    {
        set => _mesh = Primitives.Get(value);
    }

    /// <summary>This renderer's own material.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Whether the main camera saw it when last drawn; leaving the view calls the became-invisible hook.</summary>
    public bool IsVisible { get; internal set; }

    // Scratch mark of the visibility pass.
    internal bool Seen { get; set; }

    /// <summary>The world-space bounding sphere of the mesh as placed.</summary>
    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            if (_mesh is null)
            {
                return (Transform.Position, 0f);
            }

            var localCentre = (_mesh.BoundsMin + _mesh.BoundsMax) * 0.5f;
            var localRadius = (_mesh.BoundsMax - _mesh.BoundsMin).Length() * 0.5f;
            var scale = Vector3.Abs(Transform.LossyScale);
            var maxScale = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            return (Transform.TransformPoint(localCentre), localRadius * maxScale);
        }
    }
}
