using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Missions;

/// <summary>Keeps an object at a fixed offset from another (a pointer arrow over the player's head); its rotation is left to others.</summary>
public sealed class FollowTarget : Behaviour
{
    /// <summary>What to follow; none follows the object tagged "Player".</summary>
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 2.6f, 0f);

    protected override void OnStart()
    {
        if (!Target.IsAlive())
        {
            Target = World.FindWithTag("Player")?.Transform;
        }
    }

    protected override void OnLateFrame()
    {
        if (Target.IsAlive())
        {
            Transform.Position = Target.Position + Offset;
        }
    }
}
