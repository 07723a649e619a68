/*
 * Opens and closes the bank panel by player proximity. The trigger callbacks only set
 * isPlayerNearby, and OnFrame applies that flag to the panel and refreshes its figures while it is
 * open.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Money;

/// <summary>The bank counter: shows the bank panel while the player stands in its trigger volume.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class BankNPC : Behaviour
{
    public BankUI? bankUI;
    public bool isPlayerNearby;
    public PlayerStats? playerStats;

    protected override void OnStart() => playerStats = PlayerStats.Instance;

    protected override void OnFrame()
    {
        if (!bankUI.IsAlive())
        {
            return;
        }

        // Set every frame, not just on a change, so a panel hidden by other code reopens on the
        // next frame while the player is still in the volume.
        bankUI.SceneObject.SetActive(isPlayerNearby);
        if (isPlayerNearby)
        {
            bankUI.UpdateUI();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            isPlayerNearby = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            isPlayerNearby = false;
        }
    }
}
