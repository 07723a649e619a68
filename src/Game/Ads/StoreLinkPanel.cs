using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Ads;

/// <summary>
/// The game's own advertisement: a panel whose "Ads" button opens a store page outside the game.
/// Only an absolute https link is handed to the system's opener; anything else is refused with a line.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public abstract class StoreLinkPanel : Behaviour
{
    /// <summary>A placeholder store page; the build sets the real one.</summary>
    public const string PlaceholderUrl = "https://play.google.com/store/apps/details?id=com.example.fortuneisland";

    public SceneObject? adPanel;
    public Button? adButton;
    public Label? adLabel;

    /// <summary>The store page the button opens; a setting.</summary>
    public string appURL = PlaceholderUrl;

    /// <summary>Whether a link may leave the game: an absolute https address with a host and no control characters.</summary>
    public static bool IsOpenable(string? url) =>
        ExternalLink.IsSafe(url, out _) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    public void OnAdClicked()
    {
        if (!IsOpenable(appURL))
        {
            Log.Warning($"Store link not opened: '{appURL}' is not an absolute https link.");
            return;
        }

        if (!World.Application.OpenUrl(appURL))
        {
            Log.Warning($"Store link could not be opened: {appURL}");
        }
    }

    public void ShowAd() => adPanel?.SetActive(true);

    public void HideAd() => adPanel?.SetActive(false);

    protected override void OnStart()
    {
        adButton?.Clicked.AddListener(OnAdClicked);
        if (adPanel.IsAlive())
        {
            adPanel.SetActive(true);
        }

        if (adLabel.IsAlive())
        {
            adLabel.Text = "Ads";
            adLabel.FontSize = 20f;
            adLabel.Color = new Color(1f, 1f, 1f, 1f);
        }
    }
}
