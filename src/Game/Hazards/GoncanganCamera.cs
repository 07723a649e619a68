using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// The air drops' camera shake: while <see cref="shakeTimeRemaining"/> is above 0 it moves its
/// object around the local position it had on start, in local x and y, then puts it back exactly.
/// Sits on the camera (or on the mount that carries it under the camera rig).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class GoncanganCamera : Behaviour
{
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.3f;
    public Vector3 originalPos;
    public float shakeTimeRemaining;

    public void TriggerShake() => shakeTimeRemaining = shakeDuration;

    protected override void OnStart() => originalPos = Transform.LocalPosition;

    protected override void OnLateFrame()
    {
        if (!(shakeTimeRemaining > 0f))
        {
            return;
        }

        shakeTimeRemaining -= Time.DeltaTime;
        var rx = World.Random.Range(-1f, 1f);
        var ry = World.Random.Range(-1f, 1f);
        Transform.LocalPosition = originalPos + new Vector3(rx * shakeMagnitude, ry * shakeMagnitude, 0f);
        if (shakeTimeRemaining <= 0f)
        {
            Transform.LocalPosition = originalPos;
        }
    }
}
