using System.Numerics;
using System.Runtime.InteropServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>An enabled renderer with a mesh and its world-space bounding sphere, as of the last visibility update.</summary>
public readonly record struct DrawnRenderer(MeshRenderer Renderer, Vector3 Centre, float Radius);

/// <summary>
/// Tests every renderer against the main camera's view and sends the became-invisible hook to
/// the objects whose renderer left it (out of view, disabled or deactivated) since the last test.
/// The window backend runs it each drawn frame; headless code may run it itself.
/// </summary>
public sealed class VisibilityTracker
{
    private readonly World _world;
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<DrawnRenderer> _drawn = [];
    private List<MeshRenderer> _visible = [];
    private List<MeshRenderer> _wasVisible = [];

    public VisibilityTracker(World world) => _world = world;

    /// <summary>The renderers the camera saw at the last update, for drawing.</summary>
    public IReadOnlyList<MeshRenderer> Visible => _visible;

    /// <summary>
    /// Every enabled renderer with a mesh at the last update, seen or not, with its bounds (what
    /// may cast a shadow into the view from outside it).
    /// </summary>
    public ReadOnlySpan<DrawnRenderer> Drawn => CollectionsMarshal.AsSpan(_drawn);

    public void Update(Camera? camera)
    {
        (_wasVisible, _visible) = (_visible, _wasVisible);
        _visible.Clear();
        _drawn.Clear();
        _renderers.Clear();
        _world.FindAll(_renderers);
        if (camera is not null)
        {
            // The six planes of the view, once for all renderers.
            var m = camera.ViewProjection;
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            Span<Vector4> planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
            for (var i = 0; i < planes.Length; i++)
            {
                var p = planes[i];
                planes[i] = p / new Vector3(p.X, p.Y, p.Z).Length();
            }

            foreach (var r in _renderers)
            {
                if (!r.Enabled || r.Mesh is null)
                {
                    continue;
                }

                var (centre, radius) = r.WorldBounds;
                _drawn.Add(new DrawnRenderer(r, centre, radius));
                if (Inside(planes, centre, radius))
                {
                    r.IsVisible = true;
                    _visible.Add(r);
                }
            }
        }

        // Visible last time and not in the new list: newly invisible.
        foreach (var r in _visible)
        {
            r.Seen = true;
        }

        foreach (var r in _wasVisible)
        {
            if (!r.Seen)
            {
                r.IsVisible = false;
                _world.SendBecameInvisible(r.SceneObject);
            }
        }

        foreach (var r in _visible)
        {
            r.Seen = false;
        }

        _renderers.Clear();
    }

    private static bool Inside(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        var p = new Vector4(centre, 1f);
        foreach (var plane in planes)
        {
            if (Vector4.Dot(plane, p) < -radius)
            {
                return false;
            }
        }

        return true;
    }
}
