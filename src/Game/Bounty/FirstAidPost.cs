using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Bounty;

/// <summary>
/// The first-aid post at the police station: while the player stands in its trigger volume
/// their health comes back at <see cref="HealPerSecond"/>, so a hunter can get away from a
/// fight, patch up and go back. A dead player is not brought back.
/// </summary>
public sealed class FirstAidPost : Behaviour
{
    private HealthComponent? _patient;

    public float HealPerSecond { get; set; } = 20f;

    /// <summary>Whether the player is in the post now.</summary>
    public bool IsTreating => _patient is not null;

    protected override void OnFrame()
    {
        var patient = _patient;
        if (patient is null)
        {
            return;
        }

        if (!patient.IsAlive())
        {
            _patient = null;
            return;
        }

        if (!patient.IsDead && patient.Health < patient.MaxHealth)
        {
            patient.AddHealth(HealPerSecond * Time.DeltaTime);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            _patient = other.SceneObject.GetInParent<HealthComponent>();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            _patient = null;
        }
    }
}
