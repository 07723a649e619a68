using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>Turns its object round the vertical at a steady rate, in game time (a pause stops it): coins, signs, fans.</summary>
public sealed class Spin : Behaviour
{
    private float _angle;

    public float DegreesPerSecond { get; set; } = 120f;

    /// <summary>Where the turn starts, so a row of coins does not turn in step.</summary>
    public float StartAngle { get; set; }

    protected override void OnStart() => _angle = StartAngle;

    // The quarter turn that stands a flat thing (a coin) on its edge, made once.
    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);

    protected override void OnFrame()
    {
        var angle = _angle + (DegreesPerSecond * Time.DeltaTime);

        // One turn taken off by subtraction where that is exact (it is for one turn past), the
        // remainder otherwise: the same angle either way, without the division every frame.
        _angle = angle >= 360f && angle < 720f ? angle - 360f
            : angle <= -360f && angle > -720f ? angle + 360f
            : angle is > -360f and < 360f ? angle
            : angle % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f)) * Upright;
    }
}
