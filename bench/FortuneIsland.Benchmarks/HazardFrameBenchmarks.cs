using BenchmarkDotNet.Attributes;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Benchmarks;

/// <summary>
/// A headless frame of the game's town under fire: the raid held in its bombing phase (a wave
/// of 5 to 10 bombs every second, without end) and the bombs of 20 drop days cycling round
/// the player, against the same town at peace. The goals: at least 200 times real time (a frame
/// under 83 µs) and no bytes allocated by the frame itself. The town is the headless game's
/// (no ad stops its clock, the first start's tutorial read), and nothing changes the load while
/// it is measured: the drops' own switches are held, so no new drop day adds bombs.
/// </summary>
[MemoryDiagnoser]
public class HazardFrameBenchmarks
{
    private const float Dt = 1f / 60f;
    private World _world = null!;

    public enum Load
    {
        Peace,
        Raid,
        Drops,
        Both,
    }

    [Params(Load.Peace, Load.Raid, Load.Drops, Load.Both)]
    public Load Hazards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = App.Simulator.CreateWorld(seed: 1);
        _world.Scenes.Load("MainScene");
        _world.Step(Dt, 60);
        foreach (var dialog in _world.FindAll<DialogManager>())
        {
            dialog.Skip();
        }

        var raid = _world.FindFirst<BombDropper>()!;
        var drops = _world.FindFirst<AirDropManager>()!;
        var toggle = _world.FindFirst<AirDropToggle>()!;
        raid.StopRaid();
        toggle.StopAllRoutines();
        toggle.Enabled = false;
        drops.CancelSchedule();
        drops.Enabled = false;
        if (Hazards is Load.Raid or Load.Both)
        {
            raid.activeDuration = float.MaxValue;
            raid.Restart();
        }

        if (Hazards is Load.Drops or Load.Both)
        {
            // The town caps the bombs in play; this load keeps every one of 20 drop days.
            drops.MaxBombsInPlay = 0;
            for (var day = 0; day < 20; day++)
            {
                drops.DropObjects();
            }
        }

        // Past the siren, the first waves landing, every drop bomb round its cycle a few times and
        // the blasts' pools grown to what the load keeps showing at once.
        _world.Step(Dt, 60 * 120);
        if (_world.Time.TimeScale != 1f || (Hazards is Load.Raid or Load.Both && !raid.isDroppingBombs))
        {
            throw new InvalidOperationException("the town is not running the load it is meant to measure");
        }
    }

    [Benchmark(Description = "Town frame, headless")]
    public void Frame() => _world.Step(Dt);
}
