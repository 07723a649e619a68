using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Bounty;

/// <summary>
/// A wanted criminal's name and its own small pool of hit points. When those run out the
/// criminal dies by itself: the player is paid (once, shared with its <see cref="BountyReward"/>),
/// the name is recorded as completed and saved, the game is saved, and the criminal is removed.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class Bounty : Behaviour
{
    public string bountyName = string.Empty;
    public int health = 100;
    public bool isDead;

    private bool _paid;

    public void SetBountyName(string name) => bountyName = name ?? string.Empty;

    public void TakeDamage(int damage)
    {
        health -= damage;
        if (health <= 0 && !isDead)
        {
            Die();
        }
    }

    public void Die()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;

        // One payment per criminal: the reward behaviour may already have paid for this death.
        var reward = GetBehaviour<BountyReward>();
        var pay = reward is null ? !_paid : reward.Claim();
        _paid = true;
        if (pay)
        {
            BountyReward.Pay(this, reward?.reward ?? BountyReward.DefaultReward);
        }

        var manager = SaveLoadManager.Instance;
        if (manager.IsAlive())
        {
            var completed = manager.completedBounties ?? new HashSet<string>(StringComparer.Ordinal);
            completed.Add(bountyName);
            manager.SaveCompletedBounties(completed);
            manager.SaveGame();
        }
        else
        {
            Log.Warning("No save manager in the scene: the completed bounty " + bountyName + " is not saved.");
        }

        Log.Info("✅ Buronan " + bountyName + " telah dikalahkan dan disimpan.");
        Destroy(SceneObject);

        // The marker leaves this criminal; one that marks another criminal stays on it.
        var navigation = World.FindFirst<BountyNavigation>(includeInactive: true);
        if (navigation is not null && (!navigation.target.IsAlive() || navigation.target == Transform))
        {
            navigation.RemoveTarget();
        }
    }
}
