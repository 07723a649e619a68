/*
 * Shows a scene panel once after a delay. OnStart hides it, connects the close button and starts
 * the routine that later opens it and plays the sound.
 */
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>A panel authored in the scene that pops up once, 30 seconds after the scene starts, with a sound; its close button hides it.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NotificationManagerpanel : Behaviour
{
    public const float Delay = 30f;

    public SceneObject? notificationPanel;
    public Button? closeButton;
    public AudioSource? notificationSound;

    /// <summary>
    /// Only hides the panel; the waiting routine is not stopped, so a call during the delay does
    /// not prevent the opening.
    /// </summary>
    public void CloseNotification()
    {
        if (notificationPanel.IsAlive())
        {
            notificationPanel.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        // Hidden first, so a panel left active in the scene does not show during the wait.
        CloseNotification();
        closeButton?.Clicked.AddListener(CloseNotification);
        StartRoutine(ShowNotificationAfterDelay(Delay));
    }

    private IEnumerable<Wait> ShowNotificationAfterDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        // Tested after the wait, since the panel may have been destroyed in the meantime.
        if (notificationPanel.IsAlive())
        {
            notificationPanel.SetActive(true);
        }

        if (notificationSound.IsAlive())
        {
            notificationSound.Stop();
            notificationSound.Play();
        }
    }
}
