using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

// The spins of a world turn in one pass run by one of them. However the spins come and go,
// each one that is on must turn exactly once a frame, as a spin on its own would.
public class SpinTests
{
    private const float Dt = 1f / 60f;

    private sealed class Act : Behaviour
    {
        public Action? Do { get; set; }

        protected override void OnFrame() => Do?.Invoke();
    }

    // The rotation a lone spin from this start angle has after this many frames on.
    private static Quaternion Alone(float startAngle, int frames)
    {
        var world = DrawnFrames.On(new World());
        var spin = world.CreateObject("Alone").Add(new Spin { DegreesPerSecond = 140f, StartAngle = startAngle });
        world.Step(Dt, frames);
        return spin.Transform.LocalRotation;
    }

    public static TheoryData<string> Changes() =>
    [
        "nothing",
        "the lead switched off for a while",
        "the lead destroyed before its turn in a frame",
        "the lead destroyed after its turn in a frame",
        "every spin off, then the last one on again",
        "a spin's object switched off for a while",
        "a spin added later",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_spin_that_is_on_turns_once_a_frame_whoever_leads(string change)
    {
        var world = DrawnFrames.On(new World());
        var before = world.CreateObject("Before").Add(new Act());
        var spins = new List<Spin>();
        Act? between = null;
        for (var i = 0; i < 4; i++)
        {
            spins.Add(world.CreateObject($"Coin {i}").Add(new Spin { DegreesPerSecond = 140f, StartAngle = i * 50f }));

            // Between the lead and the others: what it does comes after the lead's pass and
            // before the next spin's own turn.
            between ??= world.CreateObject("Between").Add(new Act());
        }

        var framesOn = new int[5];
        Assert.NotNull(between);
        void Frames(int n, params int[] off)
        {
            world.Step(Dt, n);
            for (var i = 0; i < spins.Count; i++)
            {
                if (Array.IndexOf(off, i) < 0)
                {
                    framesOn[i] += n;
                }
            }
        }

        Frames(3);
        var gone = -1;
        switch (change)
        {
            case "the lead switched off for a while":
                spins[0].Enabled = false;
                Frames(5, 0);
                spins[0].Enabled = true;
                break;
            case "the lead destroyed before its turn in a frame":
                before.Do = () => world.Destroy(spins[0]);
                Frames(1, 0);
                before.Do = null;
                gone = 0;
                break;
            case "the lead destroyed after its turn in a frame":
                between.Do = () => world.Destroy(spins[0]);
                Frames(1);
                between.Do = null;
                gone = 0;
                break;
            case "every spin off, then the last one on again":
                foreach (var s in spins)
                {
                    s.Enabled = false;
                }

                Frames(4, 0, 1, 2, 3);
                spins[3].Enabled = true;
                Frames(2, 0, 1, 2);
                spins[1].Enabled = true;
                Frames(2, 0, 2);
                spins[0].Enabled = true;
                spins[2].Enabled = true;
                break;
            case "a spin's object switched off for a while":
                spins[2].SceneObject.SetActive(false);
                Frames(6, 2);
                spins[2].SceneObject.SetActive(true);
                break;
            case "a spin added later":
                spins.Add(world.CreateObject("Coin 4").Add(new Spin { DegreesPerSecond = 140f, StartAngle = 200f }));
                break;
        }

        Frames(4);
        for (var i = 0; i < spins.Count; i++)
        {
            if (i == gone)
            {
                continue;
            }

            var start = i * 50f;
            var expected = Alone(start, framesOn[i]);
            Assert.True(expected == spins[i].Transform.LocalRotation, $"spin {i}: {spins[i].Transform.LocalRotation} after {framesOn[i]} frames on, alone it would be {expected}");
        }
    }

    [Fact]
    public void Frames_nothing_draws_keep_the_angle_going_and_the_next_drawn_frame_shows_it_in_full()
    {
        // A town run headless for a while, then shown: its coins stand where they would have
        // had every frame been drawn.
        var world = new World();
        var spin = world.CreateObject("Coin").Add(new Spin { DegreesPerSecond = 140f, StartAngle = 30f });
        world.Step(Dt);
        var start = spin.Transform.LocalRotation;
        world.Step(Dt, 99);
        Assert.Equal(start, spin.Transform.LocalRotation);

        DrawnFrames.On(world);
        world.Step(Dt);
        Assert.True(Alone(30f, 101) == spin.Transform.LocalRotation, $"{spin.Transform.LocalRotation} after 100 unseen frames and a drawn one, {Alone(30f, 101)} drawn every frame");
    }
}
