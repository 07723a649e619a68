/*
 * Steps a small world to check when particles are born, age, die and stop, and holds the faster
 * movers to the results of the plain ParticleEffect.Move. The timing tests count steps of Dt and
 * leave a margin beyond each lifetime or duration, as summed floats rarely land exactly on a
 * limit. The mover tests run copies of the same random particles side by side and compare them
 * through Bits, so one differing bit fails. Live particles are expected packed at the front of the
 * array, in the order the plain loop leaves them.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    private const float Dt = 0.01f;

    [Fact]
    public void A_burst_emits_at_once_and_the_particles_die_after_their_lifetime()
    {
        var world = new World();
        var fx = world.CreateObject("Coins").Add(new ParticleEffect { Burst = 30, EmissionRate = 0f, Lifetime = 0.5f });

        world.Step(Dt);
        Assert.Equal(30, fx.ParticleCount);
        // 55 steps are 0.55 s, a little past the 0.5 s lifetime.
        world.Step(Dt, 55);

        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Continuous_emission_runs_for_its_duration_at_its_rate()
    {
        var world = new World();
        var fx = world.CreateObject("Smoke").Add(new ParticleEffect { EmissionRate = 50f, Duration = 1f, Lifetime = 10f });

        // Two seconds pass but emission lasts one: 50 a second gives about 50. The 10 s lifetime
        // means none has died, and one either way allows for rounding as fractions of a particle
        // add up.
        world.Step(Dt, 200);

        Assert.InRange(fx.ParticleCount, 49, 51);
        Assert.False(fx.IsEmitting);
    }

    [Fact]
    public void Looping_keeps_emitting_and_stop_lets_the_live_ones_finish()
    {
        var world = new World();
        var fx = world.CreateObject("Fire").Add(new ParticleEffect { Looping = true, EmissionRate = 100f, Lifetime = 0.3f, Duration = 0.1f });
        // One second is ten times the duration of 0.1 s, so emission at this point can only come
        // from looping.
        world.Step(Dt, 100);
        Assert.True(fx.IsEmitting);

        fx.Stop();
        var alive = fx.ParticleCount;
        world.Step(Dt);
        // The upper bound shows that nothing new was born after Stop, the lower bound that Stop
        // did not wipe the live ones.
        Assert.InRange(fx.ParticleCount, 1, alive);
        // 0.4 s outlasts the 0.3 s lifetime of even the youngest particle.
        world.Step(Dt, 40);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_fades_over_life()
    {
        var world = new World();
        var fx = world.CreateObject("Spark").Add(new ParticleEffect
        {
            Burst = 1,
            EmissionRate = 0f,
            Speed = 5f,
            Spread = 0f,
            Gravity = 10f,
            Lifetime = 5f,
            StartColor = Color.White,
            EndColor = Color.Red.WithAlpha(0f),
        });

        world.Step(Dt);
        // After about a second the upward speed is 5 - 10 × 1 = -5; the 5 s lifetime keeps the
        // particle there to be read.
        world.Step(Dt, 100);

        var p = fx.Particles[0];
        // Thrown straight up at 5 m/s: after about one second it is falling.
        Assert.True(p.Velocity.Y < 0f, p.Velocity.ToString());
        // With a spread of 0 the throw has no sideways part.
        Assert.Equal(0f, p.Position.X, 0.001f);
        // The argument is a fraction of life, not seconds: halfway from opaque white to red with
        // alpha 0 leaves red at 1 and green, blue and alpha at 0.5.
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), fx.ColorAt(0.5f));
    }

    [Fact]
    public void A_template_effect_plays_when_spawned_and_removes_itself_when_done()
    {
        var world = new World();
        var template = world.Templates.Register("Explosion", w =>
        {
            var o = w.CreateObject("Explosion");
            o.Add(new ParticleEffect { Burst = 20, EmissionRate = 0f, Lifetime = 0.2f, DestroyWhenDone = true });
            return o;
        });
        // The effect is not told to play: it has to start by itself on the object the template's
        // function built.
        var spawned = world.Spawn(template, new Vector3(3f, 0f, 0f), Quaternion.Identity)!;

        world.Step(Dt);
        Assert.Equal(20, spawned.Get<ParticleEffect>()!.ParticleCount);
        // 0.3 s is beyond the 0.2 s lifetime, after which DestroyWhenDone takes the whole object
        // away, not just the effect.
        world.Step(Dt, 30);

        Assert.False(spawned.IsAlive());
    }

    [Fact]
    public void The_cap_limits_live_particles()
    {
        var world = new World();
        var fx = world.CreateObject("Rain").Add(new ParticleEffect { Burst = 5000, MaxParticles = 300 });

        world.Step(Dt);

        Assert.Equal(300, fx.ParticleCount);
    }

    // A finished effect leaves the frame's hooks; played again (from outside the frame, or by a
    // hook that runs before it in the frame) it moves its particles from that very frame on.
    [Fact]
    public void A_finished_effect_pauses_its_frame_hook_and_plays_again_in_full()
    {
        var world = new World();
        var journal = new List<string>();
        // Created before the effect so that its frame hook runs first, which the last part of this
        // test depends on.
        var trigger = world.CreateObject("Trigger").Add(new FortuneIsland.Platform.Tests.Core.Recorder(journal, "t"));
        var fx = world.CreateObject("Blast").Add(new ParticleEffect { Burst = 10, EmissionRate = 0f, Lifetime = 0.1f, Gravity = 0f });
        world.Step(Dt, 20);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.FrameHookPaused);

        fx.Play();
        world.Step(Dt);
        Assert.Equal(10, fx.ParticleCount);
        // An age of one Dt proves the burst was already there when this frame moved its particles.
        // Had the paused hook come back a frame late, the age would be 0.
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(Dt, p.Age, 1e-6f));

        world.Step(Dt, 20);
        Assert.True(fx.FrameHookPaused);
        // Emit alone, without Play, must wake the paused hook too.
        fx.Emit(3);
        world.Step(Dt);
        Assert.Equal(3, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(Dt, p.Age, 1e-6f));

        world.Step(Dt, 20);
        Assert.True(fx.FrameHookPaused);
        // This time Play comes from inside the frame, while the effect's own hook is still paused,
        // and the particles must still move in that frame.
        trigger.OnFrameDo = _ => fx.Play();
        world.Step(Dt);
        trigger.OnFrameDo = null;
        Assert.Equal(10, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.Equal(Dt, p.Age, 1e-6f));
    }

    [Fact]
    public void Particles_moved_eight_floats_at_a_time_end_exactly_where_the_plain_loop_puts_them()
    {
        // A fixed seed gives the same particles on each run, so a failure can be repeated.
        var random = new Random(7);
        // One value in eight is 0 and one in eight is -0, since the sign of zero is easily lost in
        // vector arithmetic; the rest lie between -20 and 20.
        float Any() => random.Next(8) switch
        {
            0 => 0f,
            1 => -0f,
            _ => (float)((random.NextDouble() - 0.5) * 40.0),
        };

        var plain = new Particle[300];
        for (var i = 0; i < plain.Length; i++)
        {
            // Ages run up to 1 and lifetimes up to 1.5, so some particles are past their lifetime
            // from the start and others die at scattered places over later frames.
            plain[i] = new Particle
            {
                Position = new Vector3(Any(), Any(), Any()),
                Velocity = new Vector3(Any(), Any(), Any()),
                Age = (float)random.NextDouble(),
                Lifetime = (float)random.NextDouble() * 1.5f,
            };
        }

        var vectors = (Particle[])plain.Clone();
        int left = plain.Length, vectorLeft = plain.Length;
        for (var frame = 0; frame < 90 && left > 0; frame++)
        {
            // The step shrinks from 1/30 s to 1/119 s, so the comparison does not rest on one
            // frame length.
            var dt = 1f / (30 + frame);
            var fall = -9.81f * dt;
            left = ParticleEffect.Move(plain, left, dt, new Vector3(0f, fall, 0f));
            vectorLeft = ParticleEffect.MoveVectors(vectors, vectorLeft, dt, fall);
            // The counts must agree first, because only the first `left` entries are live and
            // worth comparing.
            Assert.Equal(left, vectorLeft);
            for (var i = 0; i < left; i++)
            {
                Assert.Equal(Bits(plain[i]), Bits(vectors[i]));
            }
        }

        // At least one of the 300 must have died, or the removal of dead particles would have gone
        // untested.
        Assert.InRange(left, 0, 299);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(64)]
    public void Particles_moved_all_at_once_end_exactly_where_the_plain_loop_puts_them(int count)
    {
        var random = new Random(count);
        float Any() => random.Next(6) switch
        {
            0 => 0f,
            1 => -0f,
            _ => (float)((random.NextDouble() - 0.5) * 40.0),
        };

        var plain = new Particle[count];
        for (var i = 0; i < count; i++)
        {
            // Nothing can die here: ages start below 1 and 40 frames of at most 1/30 s add less
            // than 1.4, far from 100. MoveAll and MoveAllVectors return no count of survivors, so
            // this has to hold for them.
            plain[i] = new Particle
            {
                Position = new Vector3(Any(), Any(), Any()),
                Velocity = new Vector3(Any(), Any(), Any()),
                Age = (float)random.NextDouble(),
                Lifetime = 100f,
            };
        }

        var scalar = (Particle[])plain.Clone();
        var vectors = (Particle[])plain.Clone();
        for (var frame = 0; frame < 40; frame++)
        {
            // Frames 4, 13, 22 and 31 have zero length. On frames 2, 7, 12 and so on the fall is
            // -0, which leaves a velocity of -0 as it is, where adding +0 would turn it into +0.
            var dt = frame % 9 == 4 ? 0f : 1f / (30 + frame);
            var fall = frame % 5 == 2 ? -0f : -9.81f * dt;
            // The returned count confirms that the plain loop, too, removed nothing.
            Assert.Equal(count, ParticleEffect.Move(plain, count, dt, new Vector3(0f, fall, 0f)));
            ParticleEffect.MoveAll(scalar, count, dt, new Vector3(0f, fall, 0f));
            ParticleEffect.MoveAllVectors(vectors, count, dt, fall);
            for (var i = 0; i < count; i++)
            {
                Assert.Equal(Bits(plain[i]), Bits(scalar[i]));
                Assert.Equal(Bits(plain[i]), Bits(vectors[i]));
            }
        }
    }

    // However the effect moves its particles (it knows when none can die this frame, or all), each
    // frame they are exactly last frame's moved by the plain loop, in its order, then the new ones.
    public static TheoryData<string> Plays => new() { "burst", "stream", "lifetime changed", "cleared", "clamped" };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_frame_the_particles_are_the_last_frames_moved_by_the_plain_loop_then_the_new_ones(string play)
    {
        var world = new World(3);
        // The cases differ only here and in the loop. In "clamped" a burst of 25 plus 40 a second
        // soon presses against the cap of 30.
        var fx = world.CreateObject("Blast").Add(new ParticleEffect
        {
            PlayOnStart = false,
            Burst = 25,
            EmissionRate = play == "burst" ? 0f : 40f,
            Duration = play == "burst" ? 0.1f : 1.5f,
            Lifetime = play == "lifetime changed" ? 3f : 0.75f,
            Speed = 6f,
            Spread = 180f,
            MaxParticles = play == "clamped" ? 30 : 1000,
        });
        // PlayOnStart is off, so this step brings the object into the world without emitting; the
        // snapshot after Play then already holds what Play added.
        world.Step(Dt);
        fx.Play();
        var before = fx.Particles.ToArray();
        var emptied = 0;
        for (var frame = 0; frame < 260; frame++)
        {
            // Frames of uneven length, some landing the ages exactly on the lifetime.
            var dt = frame % 7 == 3 ? 0.05f : frame % 5 == 1 ? 0.25f : Dt;
            if (play == "lifetime changed" && frame == 10)
            {
                // Live particles keep the 3 s they were born with while new ones get 0.2 s, so
                // younger particles now die before older ones.
                fx.Lifetime = 0.2f;
            }

            if (play == "cleared" && frame == 30)
            {
                fx.Stop(clear: true);
                fx.Play();
                // The snapshot must be taken again, or the prediction would still contain the
                // cleared particles.
                before = fx.Particles.ToArray();
            }

            // By now the first play has run dry in each case, so this starts a second full one.
            if (frame == 150)
            {
                fx.Play();
                before = fx.Particles.ToArray();
            }

            var expected = (Particle[])before.Clone();
            // The prediction is made on a copy before the step, with the same dt and gravity the
            // effect will use.
            var left = ParticleEffect.Move(expected, expected.Length, dt, new Vector3(0f, -fx.Gravity * dt, 0f));
            world.Step(dt);
            var now = fx.Particles.ToArray();
            Assert.InRange(left, 0, now.Length);
            for (var i = 0; i < now.Length; i++)
            {
                if (i < left)
                {
                    Assert.Equal(Bits(expected[i]), Bits(now[i]));
                }
                else
                {
                    // Particles born during the step are added after the move, so their age is
                    // still exactly 0.
                    Assert.Equal(0f, now[i].Age);
                }
            }

            emptied += now.Length == 0 && before.Length > 0 ? 1 : 0;
            before = now;
        }

        // Once for each play that ran out. The clearing at frame 30 does not count, as the
        // snapshot is renewed between steps.
        Assert.Equal(2, emptied);
    }

    /// <summary>
    /// Raw bits tell apart what float equality does not: 0f gives 0 and -0f gives -2147483648,
    /// although 0f == -0f.
    /// </summary>
    private static (int, int, int, int, int, int, int, int) Bits(Particle p) => (
        BitConverter.SingleToInt32Bits(p.Position.X), BitConverter.SingleToInt32Bits(p.Position.Y), BitConverter.SingleToInt32Bits(p.Position.Z),
        BitConverter.SingleToInt32Bits(p.Velocity.X), BitConverter.SingleToInt32Bits(p.Velocity.Y), BitConverter.SingleToInt32Bits(p.Velocity.Z),
        BitConverter.SingleToInt32Bits(p.Age), BitConverter.SingleToInt32Bits(p.Lifetime));
}
