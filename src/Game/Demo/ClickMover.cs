using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Demo;

/// <summary>
/// Sends its object's agent to the point of the ground under a right click (the left button
/// fires): a ray from the main camera through the pointer, kept only when it meets the
/// ground. The path is drawn as a line.
/// </summary>
public sealed class ClickMover : Behaviour
{
    private NavAgent? _agent;

    public MouseButton Button { get; set; } = MouseButton.Right;

    public string GroundTag { get; set; } = "Terrain";

    public LineRenderer? PathLine { get; set; }

    public int Orders { get; private set; }

    protected override void OnStart() => _agent = SceneObject.Get<NavAgent>();

    protected override void OnFrame()
    {
        var input = World.Input;
        if (_agent is not null && input.GetMouseButtonDown(Button))
        {
            var camera = Camera.Main(World);
            if (camera is not null && World.Physics is PhysicsWorld physics)
            {
                var (origin, direction) = camera.ScreenPointToRay(input.MousePosition);
                if (physics.Raycast(origin, direction, out var hit, 500f) && hit.Collider.SceneObject.CompareTag(GroundTag) && _agent.SetDestination(hit.Point))
                {
                    Orders++;
                }
            }
        }

        if (PathLine is not null && _agent is not null)
        {
            PathLine.Enabled = _agent.HasPath;
            if (_agent.HasPath)
            {
                PathLine.SetPositions(_agent.Path.Corners);
            }
        }
    }
}
