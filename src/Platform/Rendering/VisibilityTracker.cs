using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Tests every renderer against the main camera's view and sends the became-invisible hook to
/// the objects whose renderer left it (out of view, disabled or deactivated) since the last test.
/// The window backend runs it each drawn frame; headless code may run it itself.
/// </summary>
public sealed class VisibilityTracker
{
    private readonly World _world;
    private readonly List<MeshRenderer> _renderers = [];
    private List<MeshRenderer> _visible = [];
    private List<MeshRenderer> _wasVisible = [];

    public VisibilityTracker(World world) => _world = world;

    /// <summary>The renderers the camera saw at the last update, for drawing.</summary>
    public IReadOnlyList<MeshRenderer> Visible => _visible;

    public void Update(Camera? camera)
    {
        (_wasVisible, _visible) = (_visible, _wasVisible);
        _visible.Clear();
        _renderers.Clear();
        _world.FindAll(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.Enabled || r.Mesh is null || camera is null)
            {
                continue;
            }

            var (centre, radius) = r.WorldBounds;
            if (camera.CanSee(centre, radius))
            {
                r.IsVisible = true;
                _visible.Add(r);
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
}
