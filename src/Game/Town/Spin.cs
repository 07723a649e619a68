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

    protected override void OnFrame()
    {
        _angle = (_angle + (DegreesPerSecond * Time.DeltaTime)) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
    }
}
