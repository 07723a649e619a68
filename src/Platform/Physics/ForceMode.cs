namespace FortuneIsland.Platform.Physics;

/// <summary>How a force or torque changes a body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (mass counts).</summary>
    Force,

    /// <summary>An instant change of momentum (mass counts), independent of the step length.</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,

    /// <summary>A continuous acceleration over the next step (mass ignored).</summary>
    Acceleration,
}
