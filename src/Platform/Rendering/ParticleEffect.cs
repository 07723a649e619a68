using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Sparks, smoke and coins: a burst when it plays and a continuous stream for
/// <see cref="Duration"/> seconds (or forever when looping), each particle flying out along the
/// object's up within <see cref="Spread"/>, pulled by gravity and fading from the start colour
/// to the end colour. A template effect plays when spawned and, with
/// <see cref="DestroyWhenDone"/>, removes its object once the last particle is gone.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    // Sized when it starts (below), so a spawned effect takes its buffer once.
    private Particle[] _particles = [];
    private int _count;
    private float _elapsed;
    private float _emitDebt;

    // Whether the particles are still in the order they were made in, all with one lifetime
    // (_lifetime): true from the first particle made into an empty buffer until one dies (or one is
    // made with another lifetime). Every live particle gets the same additions to its age from
    // zero, so the first is then the oldest and the last the youngest: when the first outlives
    // this frame nobody dies, and when the last does not, everybody does.
    private bool _inOrder;
    private float _lifetime;

    public bool PlayOnStart { get; set; } = true;

    public bool Looping { get; set; }

    /// <summary>Seconds of continuous emission per play (when not looping).</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once when it plays.</summary>
    public int Burst { get; set; }

    public float Lifetime { get; set; } = 1f;

    public float Speed { get; set; } = 3f;

    /// <summary>Half-angle of the emission cone in degrees (180 = every direction).</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Metres per second squared, downward.</summary>
    public float Gravity { get; set; } = 9.81f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    public int MaxParticles { get; set; } = 1000;

    public bool DestroyWhenDone { get; set; }

    /// <summary>Emitting now.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public float SizeAt(float life01) => StartSize + ((EndSize - StartSize) * Math.Clamp(life01, 0f, 1f));

    /// <summary>Starts emitting from the beginning, with the burst.</summary>
    public void Play()
    {
        ResumeFrameHook();
        IsEmitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at once (capped at <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || _count >= MaxParticles)
        {
            return;
        }

        ResumeFrameHook();

        var origin = Transform.Position;
        var up = Transform.Up;

        // The cone is the same for every particle of this call: its edge and axes are worked out once.
        var cosMax = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathF.PI / 180f);
        var side = Vector3.Normalize(Vector3.Cross(up, MathF.Abs(up.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(up, side);
        var lifetime = MathF.Max(0.01f, Lifetime);
        if (_count == 0)
        {
            _inOrder = true;
            _lifetime = lifetime;
        }
        else if (lifetime != _lifetime)
        {
            _inOrder = false;
        }

        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length)
            {
                Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _particles.Length * 2)));
            }

            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = RandomDirection(up, cosMax, side, other) * Speed,
                Lifetime = lifetime,
            };
        }
    }

    protected internal override void OnStart()
    {
        // Room taken before it plays (rain may start long after the scene did), so emitting
        // never grows the buffer mid-game.
        ReserveRoom();
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <summary>
    /// Takes room for as many particles as a play keeps alive at once (the start does it; a copy
    /// built ahead of need does it then, so bringing it in takes no memory).
    /// </summary>
    public void ReserveRoom()
    {
        // (A particle lives its lifetime plus the frame it was made in: a tenth of a second is room for that.)
        var emitting = MathF.Max(0.01f, Lifetime) + 0.1f;
        if (!Looping)
        {
            emitting = MathF.Min(emitting, MathF.Max(Duration, 0f));
        }

        var peak = Burst + (int)MathF.Ceiling(MathF.Max(EmissionRate, 0f) * emitting) + 1;
        var room = Math.Clamp(peak, 16, Math.Max(MaxParticles, 16));
        if (_particles.Length < room)
        {
            Array.Resize(ref _particles, room);
        }
    }

    protected internal override void OnFrame()
    {
        // An effect with nothing to emit or move (the rain between showers, a pooled blast that
        // is over) has nothing to do until it plays again: its frame hook pauses till then.
        if (_count == 0 && !IsEmitting)
        {
            if (DestroyWhenDone)
            {
                Destroy(SceneObject);
            }
            else
            {
                PauseFrameHook();
            }

            return;
        }

        var dt = Time.DeltaTime;
        _count = Advance(dt);

        if (IsEmitting)
        {
            var emitTime = Looping ? dt : MathF.Min(dt, MathF.Max(0f, Duration - _elapsed));
            _elapsed += dt;
            _emitDebt += EmissionRate * emitTime;
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
            // A burst-only effect has nothing more to emit once it has burst.
            if (!Looping && (_elapsed >= Duration || EmissionRate <= 0f))
            {
                IsEmitting = false;
            }
        }

        if (DestroyWhenDone && !IsPlaying)
        {
            Destroy(SceneObject);
        }
    }

    // Moves the particles one frame on; returns how many are left.
    private int Advance(float dt)
    {
        var particles = _particles;
        var count = _count;
        if (count == 0)
        {
            return 0;
        }

        // (Ages only grow while the frame time is not negative: otherwise the order tells nothing.)
        if (_inOrder && dt >= 0f)
        {
            if (particles[0].Age + dt < _lifetime)
            {
                if (Vector256.IsHardwareAccelerated)
                {
                    MoveAllVectors(particles, count, dt, -Gravity * dt);
                }
                else
                {
                    MoveAll(particles, count, dt, new Vector3(0f, -Gravity * dt, 0f));
                }

                return count;
            }

            if (particles[count - 1].Age + dt >= _lifetime)
            {
                // All of them go this frame (what is left in the buffer is never read again).
                return 0;
            }
        }

        // Some die: the last ones take their places, so the order is lost until the buffer is empty.
        _inOrder = false;
        return Vector256.IsHardwareAccelerated
            ? MoveVectors(particles, count, dt, -Gravity * dt)
            : Move(particles, count, dt, new Vector3(0f, -Gravity * dt, 0f));
    }

    // Ages and moves every particle, as Move does, for a frame in which none dies.
    internal static void MoveAll(Particle[] particles, int count, float dt, Vector3 fall)
    {
        foreach (ref var p in particles.AsSpan(0, count))
        {
            p.Age += dt;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
        }
    }

    // The same eight floats at a time, with the same sums and products as MoveVectors. (Both are
    // compiled fully optimised at their first call: the first raid's smoke and sparks would
    // otherwise be moved by slow first-compiled code while the game's many other methods wait
    // their turn to be recompiled.)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void MoveAllVectors(Particle[] particles, int count, float dt, float fallY)
    {
        var step = Vector256.Create(-0f, -0f, -0f, 0f, fallY, 0f, dt, -0f);
        var velocityFirst = Vector256.Create(3, 4, 5, 3, 4, 5, 7, 7);
        var vectors = MemoryMarshal.Cast<Particle, Vector256<float>>(particles.AsSpan(0, count));
        if (Avx2.IsSupported)
        {
            // Two at a time, the new position blended into the position lanes (only those of the
            // product are kept).
            var times = Vector256.Create(dt, dt, dt, 0f, 0f, 0f, 0f, 0f);
            var i = 0;
            for (; i + 1 < vectors.Length; i += 2)
            {
                var a = vectors[i] + step;
                var b = vectors[i + 1] + step;
                vectors[i] = Avx.Blend(a, a + (Avx2.PermuteVar8x32(a, velocityFirst) * times), 0b0000_0111);
                vectors[i + 1] = Avx.Blend(b, b + (Avx2.PermuteVar8x32(b, velocityFirst) * times), 0b0000_0111);
            }

            if (i < vectors.Length)
            {
                var a = vectors[i] + step;
                vectors[i] = Avx.Blend(a, a + (Avx2.PermuteVar8x32(a, velocityFirst) * times), 0b0000_0111);
            }

            return;
        }

        var dts = Vector256.Create(dt);
        var positionLanes = Vector256.Create(-1, -1, -1, 0, 0, 0, 0, 0).AsSingle();
        foreach (ref var p in vectors)
        {
            var moved = p + step;
            p = Vector256.ConditionalSelect(positionLanes, moved + (Vector256.Shuffle(moved, velocityFirst) * dts), moved);
        }
    }

    // Ages each particle, drops those whose time is up (the last one takes its place and is
    // moved in turn) and moves the rest; returns how many are left.
    internal static int Move(Particle[] particles, int count, float dt, Vector3 fall)
    {
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = particles[--count];
                i--;
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
        }

        return count;
    }

    // The same, each particle (eight floats: position, velocity, age, lifetime) in one vector, with
    // the same additions and products per float as above, so the results are the same to the bit.
    // Lanes the plain loop does not change get -0, which leaves every float (a zero's sign too) as it is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int MoveVectors(Particle[] particles, int count, float dt, float fallY)
    {
        var step = Vector256.Create(-0f, -0f, -0f, 0f, fallY, 0f, dt, -0f);
        var times = Vector256.Create(dt);
        // The velocity brought under the position, and the lifetime under the age.
        var velocityFirst = Vector256.Create(3, 4, 5, 3, 4, 5, 7, 7);
        var positionLanes = Vector256.Create(-1, -1, -1, 0, 0, 0, 0, 0).AsSingle();
        ref var first = ref Unsafe.As<Particle, Vector256<float>>(ref MemoryMarshal.GetArrayDataReference(particles));
        for (var i = 0; i < count; i++)
        {
            ref var p = ref Unsafe.Add(ref first, i);
            var moved = p + step;
            var shuffled = Vector256.Shuffle(moved, velocityFirst);
            if ((Vector256.GreaterThanOrEqual(moved, shuffled).ExtractMostSignificantBits() & (1u << 6)) != 0)
            {
                p = Unsafe.Add(ref first, --count);
                i--;
                continue;
            }

            p = Vector256.ConditionalSelect(positionLanes, moved + (shuffled * times), moved);
        }

        return count;
    }

    private Vector3 RandomDirection(Vector3 axis, float cosMax, Vector3 side, Vector3 other)
    {
        var random = World.Random;
        var cos = cosMax + ((1f - cosMax) * random.Value);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var angle = random.Value * 2f * MathF.PI;
        return (axis * cos) + (side * (sin * MathF.Cos(angle))) + (other * (sin * MathF.Sin(angle)));
    }
}
