/*
 * Enter and exit events from colliders tagged "Player" set PlayerInside and pass the same value to
 * Show, which switches Target.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Town;

/// <summary>Shows <see cref="Target"/> (a button, a sign) while the player stands inside this object's trigger volume.</summary>
public sealed class PlayerZone : Behaviour
{
    public SceneObject? Target { get; set; }

    public bool PlayerInside { get; private set; }

    /// <summary>
    /// Target starts hidden whatever its state in the scene, until the first matching enter.
    /// </summary>
    protected override void OnStart() => Show(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            PlayerInside = true;
            Show(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            PlayerInside = false;
            Show(false);
        }
    }

    private void Show(bool shown)
    {
        // Without a live Target the switch is skipped, but PlayerInside still follows the player.
        if (Target.IsAlive())
        {
            Target.SetActive(shown);
        }
    }
}
