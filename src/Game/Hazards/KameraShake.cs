using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// A shake started by a call: <c>KameraShake.Instance.ShakeCamera(strength, seconds)</c> moves the
/// object at a steady strength in its local x and y for that long, then puts it back at rest.
/// The instance made last is the one <see cref="Instance"/> reaches.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class KameraShake : Behaviour
{
    public Vector3 originalPosition;

    public static KameraShake? Instance => Singleton<KameraShake>.Instance;

    public void ShakeCamera(float magnitude, float duration) => StartRoutine(Shake(magnitude, duration));

    public IEnumerator<Wait> Shake(float magnitude, float duration)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var x = World.Random.Range(-magnitude, magnitude);
            var y = World.Random.Range(-magnitude, magnitude);
            Transform.LocalPosition = originalPosition + new Vector3(x, y, 0f);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        Transform.LocalPosition = originalPosition;
    }

    protected override void OnCreate()
    {
        Singleton<KameraShake>.Register(this);
        originalPosition = Transform.LocalPosition;
    }

    protected override void OnDestroyed() => Singleton<KameraShake>.Unregister(this);
}
