using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// On the root of a blast, smoke or debris effect: after <see cref="Seconds"/> it is removed from
/// play (put back in its pool when it came from one, destroyed otherwise). Counted from each
/// time the effect appears.
/// </summary>
public sealed class EffectLifetime : Behaviour
{
    private float _age;

    /// <summary>How long the effect stays.</summary>
    public float Seconds { get; set; } = 6f;

    /// <summary>Seconds since the effect last appeared.</summary>
    public float Age => _age;

    /// <summary>
    /// A shorter stay for this showing (a pooled copy goes back as soon as all of it is over,
    /// rather than idling out its full lifetime); the next showing starts without it.
    /// </summary>
    public float? StayThisTime { get; set; }

    protected override void OnEnabled()
    {
        _age = 0f;
        StayThisTime = null;
    }

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        if (_age >= (StayThisTime is { } stay ? MathF.Min(stay, Seconds) : Seconds))
        {
            TemplatePool.Release(SceneObject);
        }
    }
}
