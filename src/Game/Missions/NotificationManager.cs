using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>The short-lived notification panel the quest givers and the path line write to; each message hides itself 3 seconds later.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NotificationManager : Behaviour
{
    public const float ShowSeconds = 3f;

    public SceneObject? notificationPanel;
    public Label? notificationText;

    public static NotificationManager? Instance => Singleton<NotificationManager>.Instance;

    /// <summary>Shows the text; every call schedules its own hide, earlier ones are not cancelled.</summary>
    public void ShowMessage(string message)
    {
        if (notificationPanel.IsAlive())
        {
            notificationPanel.SetActive(true);
        }

        if (notificationText.IsAlive())
        {
            notificationText.Text = message;
        }

        Schedule(nameof(HideMessage), ShowSeconds);
    }

    public void HideMessage()
    {
        if (notificationPanel.IsAlive())
        {
            notificationPanel.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        if (Instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<NotificationManager>.Register(this);
    }
}
