/*
 * OnStart finds the animator on this object; a collider tagged "Player" then fires its trigger on
 * entering, while leaving is only logged.
 */
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Town;

/// <summary>A townsperson's reaction: when the player walks into its trigger volume, its animator plays "Talk".</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ReactToPlayer : Behaviour
{
    public const string PlayerTag = "Player";
    public const string TalkTrigger = "Talk";

    public CharacterAnimator? animator;

    protected override void OnStart()
    {
        // Replaces any value the public field held before the start, even with null.
        animator = SceneObject.Get<CharacterAnimator>();
        if (animator is null)
        {
            // The component stays on after this: enters and exits are still logged, only the
            // animation is missing.
            Log.Error("Animator tidak ditemukan di objek ini!");
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(PlayerTag))
        {
            return;
        }

        Log.Info("Player menyentuh objek!");
        // Each matching enter sets the trigger again, with no memory of earlier visits.
        animator?.SetTrigger(TalkTrigger);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag))
        {
            Log.Info("Player meninggalkan objek!");
        }
    }
}
