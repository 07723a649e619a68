using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// Shows explosion effects many times a minute without making new objects each time: a copy of
/// the template is taken from the world's pool, placed, and every part of it plays from the start.
/// </summary>
public static class EffectPlayer
{
    /// <summary>Seconds a pooled effect stays when neither its template nor its particles say.</summary>
    public const float DefaultSeconds = 6f;

    /// <summary>Shows an effect at a point; the copy, or null when the template cannot be built.</summary>
    public static SceneObject? Play(World world, Template template, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(template);
        var pool = world.Pools.Of(template);
        pool.SetUp ??= SetUpCopy;
        var copy = pool.Take(position, Quaternion.Identity, out var reused);
        if (copy is null)
        {
            return null;
        }

        var longest = Replay(copy);
        var lifetime = copy.Get<EffectLifetime>();
        if (lifetime is null && !reused)
        {
            // (A pool set up by someone else.) It must come back to the pool: it stays as long as its particles fly.
            lifetime = copy.Add(new EffectLifetime { Seconds = longest > 0f ? longest : DefaultSeconds });
        }

        if (lifetime is not null && longest > 0f)
        {
            // Nothing is left to see once the last particle has gone and the flash has faded.
            lifetime.StayThisTime = longest + 0.1f;
        }

        return copy;
    }

    /// <summary>
    /// Builds copies of an effect ahead of need, so that a busy moment shows them without
    /// building: its pool holds <paramref name="count"/> in all afterwards. Returns how many it built.
    /// </summary>
    public static int Prepare(World world, Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(template);
        var pool = world.Pools.Of(template);
        pool.SetUp ??= SetUpCopy;
        return pool.Prepare(count);
    }

    private static readonly Action<SceneObject> SetUpCopy = SetUp;

    // What a new copy gets before it first plays: room for its particles, and the lifetime that
    // brings it back to the pool (as long as its particles fly and its flash lasts).
    private static void SetUp(SceneObject copy)
    {
        var longest = 0f;
        SetUpTree(copy, ref longest);
        if (copy.Get<EffectLifetime>() is null)
        {
            copy.Add(new EffectLifetime { Seconds = longest > 0f ? longest : DefaultSeconds });
        }
    }

    private static void SetUpTree(SceneObject o, ref float longest)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case ParticleEffect particles:
                    particles.ReserveRoom();
                    if (!particles.Looping)
                    {
                        longest = MathF.Max(longest, MathF.Max(particles.Duration, 0f) + particles.Lifetime);
                    }

                    break;
                case ExplosionLight light:
                    longest = MathF.Max(longest, light.Seconds);
                    break;
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetUpTree(children[i].SceneObject, ref longest);
        }
    }

    /// <summary>
    /// Plays every part of an effect from the start, now; returns the seconds its longest
    /// non-looping particle effect or flash lasts. A pooled copy keeps its particle objects: they no
    /// longer remove themselves when done, the copy goes back to the pool whole.
    /// </summary>
    internal static float Replay(SceneObject copy)
    {
        var longest = 0f;
        var pooled = copy.Get<PooledCopy>() is not null;
        ReplayTree(copy, pooled, ref longest);
        return longest;
    }

    private static void ReplayTree(SceneObject o, bool pooled, ref float longest)
    {
        var behaviours = o.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case ParticleEffect particles:
                    particles.PlayOnStart = false;
                    if (pooled)
                    {
                        particles.DestroyWhenDone = false;
                    }

                    particles.Stop(clear: true);
                    particles.Play();
                    if (!particles.Looping)
                    {
                        longest = MathF.Max(longest, MathF.Max(particles.Duration, 0f) + particles.Lifetime);
                    }

                    break;
                case ExplosionLight light:
                    light.Restart();
                    longest = MathF.Max(longest, light.Seconds);
                    break;
            }
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ReplayTree(children[i].SceneObject, pooled, ref longest);
        }
    }
}
