/*
 * Moves the object on a level circle around the position captured at start, advancing one angle by
 * each frame's share of a turn and deriving both place and heading from it.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Demo;

/// <summary>Circles around where it started, a full turn every <see cref="Period"/> seconds.</summary>
public sealed class Orbiter : Behaviour
{
    private Vector3 _centre;
    private float _angle;

    public float Radius { get; set; } = 3f;

    public float Period { get; set; } = 8f;

    protected override void OnStart()
    {
        _centre = Transform.Position;
        _angle = World.Random.Range(0f, MathF.Tau);
    }

    protected override void OnFrame()
    {
        _angle += MathF.Tau * Time.DeltaTime / Period;
        // Wrapping keeps the float small; one subtraction is enough while a frame is shorter than
        // Period.
        if (_angle > MathF.Tau)
        {
            _angle -= MathF.Tau;
        }

        Transform.Position = _centre + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
        Transform.Rotation = Rotations.AngleAxis(-_angle * (180f / MathF.PI), Vector3.UnitY);
    }
}
