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

    // Shakes running now, oldest first: one routine steps them all as each would step itself.
    // It waits, without ending, for the next shake once they are over, so the blasts of a raid
    // do not start a routine each. Room for the most a raid and a drop day shake at once.
    private readonly List<(float Magnitude, float Duration, float Elapsed, long Started)> _shakes = new(64);
    private Routine? _stepper;
    private Func<bool>? _hasShakes;

    /// <summary>
    /// Shakes for <paramref name="duration"/> seconds at <paramref name="magnitude"/>, as
    /// <see cref="Shake"/> run as a routine does (its first step now); blasts come many a
    /// minute, so the shakes share one routine instead of each starting its own.
    /// </summary>
    public void ShakeCamera(float magnitude, float duration)
    {
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            // A routine would not start here either.
            StartRoutine(Shake(magnitude, duration));
            return;
        }

        if (!(0f < duration))
        {
            Transform.LocalPosition = originalPosition;
            return;
        }

        var elapsed = Step(magnitude, 0f);
        _shakes.Add((magnitude, duration, elapsed, Time.FrameCount));
        if (_stepper is not { IsRunning: true })
        {
            _stepper = StartRoutine(StepShakes());
        }
    }

    private IEnumerator<Wait> StepShakes()
    {
        while (true)
        {
            // A shake started before this frame's routines ran takes its next step in the next
            // frame; one started after them (the idle wait saw it only now) takes it at once.
            if (_shakes.Count > 0)
            {
                yield return Wait.NextFrame;
            }
            else
            {
                yield return Wait.Until(_hasShakes ??= () => _shakes.Count > 0);
            }

            var frame = Time.FrameCount;
            var kept = 0;
            for (var i = 0; i < _shakes.Count; i++)
            {
                var shake = _shakes[i];
                if (shake.Started == frame)
                {
                    // Started this frame: it has taken its first step already.
                }
                else if (shake.Elapsed < shake.Duration)
                {
                    shake.Elapsed = Step(shake.Magnitude, shake.Elapsed);
                }
                else
                {
                    Transform.LocalPosition = originalPosition;
                    continue;
                }

                _shakes[kept++] = shake;
            }

            _shakes.RemoveRange(kept, _shakes.Count - kept);
        }
    }

    private float Step(float magnitude, float elapsed)
    {
        var x = World.Random.Range(-magnitude, magnitude);
        var y = World.Random.Range(-magnitude, magnitude);
        Transform.LocalPosition = originalPosition + new Vector3(x, y, 0f);
        return elapsed + Time.DeltaTime;
    }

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
