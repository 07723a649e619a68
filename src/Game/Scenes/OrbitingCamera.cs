using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// Moves its object slowly round a point, looking at it: the main menu's view of the island
/// and the fly-over cameras of cutscenes. On game time, so a pause holds it.
/// </summary>
public sealed class OrbitingCamera : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 40f;

    public float Height { get; set; } = 15f;

    /// <summary>Degrees a second round the centre; negative turns the other way.</summary>
    public float DegreesPerSecond { get; set; } = 4f;

    /// <summary>Where on the circle it starts, in degrees (0 is south of the centre).</summary>
    public float StartAngle { get; set; }

    /// <summary>How far above the centre it looks.</summary>
    public float LookHeight { get; set; }

    /// <summary>How far to the camera's left of the centre it aims, so the centre sits right of the middle of the picture (beside a menu).</summary>
    public float LookSide { get; set; }

    public float Angle { get; private set; }

    protected override void OnStart()
    {
        Angle = StartAngle;
        Place();
    }

    protected override void OnLateFrame()
    {
        Angle = (Angle + (DegreesPerSecond * Time.DeltaTime)) % 360f;
        Place();
    }

    private void Place()
    {
        var a = Angle * (MathF.PI / 180f);
        var offset = new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
        Transform.Position = Centre + (offset * Radius) + new Vector3(0f, Height, 0f);

        // The camera's left, seen from outside the circle looking in.
        var left = new Vector3(offset.Z, 0f, -offset.X);
        Transform.LookAt(Centre + new Vector3(0f, LookHeight, 0f) + (left * LookSide));
    }
}
