/*
 * Starts a video when a collider tagged "Player" enters the trigger. OnTriggerEnter marks the
 * trigger used in hasPlayed, plays the video and subscribes OnVideoEnd, which only logs the end
 * and unsubscribes itself.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Scenes;

/// <summary>A trigger that plays its video once, the first time the player walks in.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class PlayVideoOnce : Behaviour
{
    public VideoPlayer? videoPlayer;
    public bool hasPlayed;

    public void OnVideoEnd(VideoPlayer vp)
    {
        ArgumentNullException.ThrowIfNull(vp);
        vp.Ended -= OnVideoEnd;
        Log.Info("Video selesai, lanjutkan gameplay!");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!string.Equals(other.SceneObject.Tag, "Player", StringComparison.Ordinal) || hasPlayed)
        {
            Log.Info("Bukan player atau video sudah pernah dimainkan.");
            return;
        }

        Log.Info("Player menyentuh trigger, video dimulai!");
        // Set before the video player is checked, so an entry that finds none still uses the
        // trigger up: it warns once, and later entries stop at the test above.
        hasPlayed = true;
        if (!videoPlayer.IsAlive())
        {
            Log.Warning($"{this}: there is no video player to start");
            return;
        }

        videoPlayer.Play();
        videoPlayer.Ended += OnVideoEnd;
    }
}
