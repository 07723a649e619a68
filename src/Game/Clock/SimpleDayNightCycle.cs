using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Clock;

/// <summary>A light day cycle: turns the sun about its own x axis and dims it towards the horizon.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class SimpleDayNightCycle : Behaviour
{
    public SunLight? sun;
    public float dayDuration = 60f;
    public float rotationPerSecond;

    protected override void OnStart() => rotationPerSecond = 360f / dayDuration;

    protected override void OnFrame()
    {
        if (!sun.IsAlive())
        {
            return;
        }

        var t = sun.Transform;
        t.LocalRotation = Quaternion.Concatenate(Rotations.AngleAxis(rotationPerSecond * Time.DeltaTime, Vector3.UnitX), t.LocalRotation);

        // The x angle of the rotation's Euler angles (applied z, x, y): the pitch of the forward axis.
        var pitch = MathF.Asin(Math.Clamp(-t.Forward.Y, -1f, 1f));
        sun.Intensity = Math.Clamp(MathF.Cos(pitch) + 0.5f, 0f, 1f);
    }
}
