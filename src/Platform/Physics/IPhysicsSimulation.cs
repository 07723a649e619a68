namespace FortuneIsland.Platform.Physics;

/// <summary>
/// The physics engine as the frame sees it: one fixed step of integration, then the contact
/// and trigger events of that step, sent through the world.
/// </summary>
public interface IPhysicsSimulation
{
    void Integrate(float step);

    void DispatchEvents();
}
