using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Demo;

/// <summary>Pulses on a repeating scheduled call and now and then sends up a spark that burns out.</summary>
public sealed class Beacon : Behaviour
{
    public float Interval { get; set; } = 1f;

    /// <summary>One pulse in this many sends up a spark.</summary>
    public int SparkEvery { get; set; } = 10;

    public Template? Spark { get; set; }

    public int Pulses { get; private set; }

    protected override void OnStart() => ScheduleRepeating(nameof(Pulse), World.Random.Range(0f, Interval), Interval);

    private void Pulse()
    {
        Pulses++;
        if (Spark is not null && SparkEvery > 0 && Pulses % SparkEvery == 0)
        {
            Spawn(Spark, Transform.Position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
        }
    }
}
