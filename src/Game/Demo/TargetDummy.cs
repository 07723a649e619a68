using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Demo;

/// <summary>A practice target: takes damage, shows what health it has left above it, and stands up again full after a while.</summary>
public sealed class TargetDummy : Behaviour, IDamageable
{
    private WorldText? _label;

    public float MaxHealth { get; set; } = 100f;

    public float Health { get; private set; }

    public int HitsTaken { get; private set; }

    /// <summary>Seconds it stays down at 0 before it is whole again.</summary>
    public float RecoverTime { get; set; } = 3f;

    public void DoDamage(float damage, System.Numerics.Vector3 hitPosition)
    {
        if (Health <= 0f || !(damage > 0f))
        {
            return;
        }

        HitsTaken++;
        Health = MathF.Max(0f, Health - damage);
        SceneObject.GetInChildren<CharacterAnimator>()?.SetTrigger(CharacterAnimator.Hit);
        if (Health <= 0f)
        {
            Schedule(nameof(Recover), RecoverTime);
        }

        Show();
    }

    public void Recover()
    {
        Health = MaxHealth;
        Show();
    }

    protected override void OnStart()
    {
        _label = SceneObject.GetInChildren<WorldText>();
        Health = MaxHealth;
        Show();
    }

    private void Show()
    {
        if (_label is not null)
        {
            _label.Text = Health > 0f ? $"Target {Health:0} / {MaxHealth:0}" : "Target down";
            _label.Color = Health > 0f ? Color.White : Color.Red;
        }
    }
}
