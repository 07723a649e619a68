using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Demo;

/// <summary>A stand-in player: walks on the ground plane with the move input.</summary>
public sealed class PlayerCapsule : Behaviour
{
    public float Speed { get; set; } = 6f;

    protected override void OnFrame()
    {
        var move = World.Input.Move;
        Transform.Position += new Vector3(move.X, 0f, move.Y) * (Speed * Time.DeltaTime);
    }
}
