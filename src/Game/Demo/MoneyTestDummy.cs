using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Demo;

/// <summary>Takes a hit every second so the test scene shows a death and its coin burst.</summary>
public sealed class MoneyTestDummy : Behaviour
{
    public HealthComponent? Health { get; set; }

    protected override void OnStart() => ScheduleRepeating(nameof(Hit), 0.5f, 0.5f);

    public void Hit() => Health?.DoDamage(35f, Transform.Position + Vector3.UnitY);
}
