/*
 * Runs the buttons of the death panel and the advertisement tied to restarting. OnStart wires the
 * buttons, hides the panel, subscribes to the player's death and begins the ad load; the death
 * event later shows the panel. RestartLevel tries to show the ad, then starts RestartLevelAfterAd,
 * which reloads the active scene. The load callback fills _interstitialAd and _isAdReady, and
 * ShowInterstitialAd depends on both.
 */
using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Ads;

/// <summary>
/// The panel shown when the player dies: next level, restart, exit. It preloads one
/// interstitial at start; restarting shows it and reloads the scene 2 seconds of game time
/// later, without waiting for the ad's close (game time stands still while an ad shows).
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class IklanColliderHandler : Behaviour
{
    /// <summary>The restart's interstitial unit by default: the network's public test unit.</summary>
    public const string DefaultUnit = "ca-app-pub-3940256099942544/1033173712";

    public SceneObject? uiPanel;
    public Button? nextLevelButton;
    public Button? restartButton;
    public Button? exitButton;
    public string? nextLevelName;
    public HealthComponent? playerHealth;

    /// <summary>The interstitial unit shown before a restart; a setting.</summary>
    public string interstitialUnitId = DefaultUnit;

    private InterstitialAd? _interstitialAd;
    /// <summary>
    /// Set by a successful load and cleared by a show or a failed load. It keeps a loaded ad from
    /// being shown twice while its object is still held for OnDestroyed to release.
    /// </summary>
    private bool _isAdReady;
    /// <summary>
    /// The component actually subscribed to. It is kept apart from the public playerHealth, so
    /// OnDestroyed unsubscribes from the right one even if that field has been changed.
    /// </summary>
    private HealthComponent? _listening;

    public bool IsAdReady => _isAdReady;

    public void InitializeInterstitialAd() => World.Ads.LoadInterstitialAd(interstitialUnitId, AdRequest.Default(), (ad, error) =>
    {
        // A load may finish after OnDestroyed has run, so the late ad is released here instead of
        // being stored.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }

        if (ad is not null && error is null)
        {
            _interstitialAd = ad;
            _isAdReady = true;
            Log.Info("Interstitial ad loaded successfully.");
            return;
        }

        Log.Error("Failed to load interstitial ad: " + (error?.ToString() ?? string.Empty));
        ad?.Destroy();
        _isAdReady = false;
    });

    public void OnPlayerDeath()
    {
        Log.Info("Player died. Displaying UI panel...");
        ShowUIPanel();
    }

    public void ShowUIPanel()
    {
        Log.Info("Displaying UI panel...");
        if (uiPanel.IsAlive())
        {
            uiPanel.SetActive(true);
        }
    }

    public void NextLevel()
    {
        if (string.IsNullOrEmpty(nextLevelName))
        {
            Log.Error("Next level name is not set in the Inspector!");
            return;
        }

        Log.Info("Loading next level: " + nextLevelName);
        World.Scenes.Load(nextLevelName);
    }

    public void RestartLevel()
    {
        Log.Info("Restarting level... Showing interstitial ad...");
        ShowInterstitialAd();
        // Started whether or not an ad was shown, so a failed load does not keep the player from
        // restarting.
        StartRoutine(RestartLevelAfterAd());
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd is null || !_isAdReady || !_interstitialAd.CanShowAd())
        {
            Log.Warning("Interstitial ad not ready.");
            return;
        }

        Log.Info("Showing interstitial ad...");
        _interstitialAd.Show();
        _isAdReady = false;
    }

    public void ExitGame()
    {
        Log.Info("Exiting game...");
        World.Application.Quit();
    }

    protected override void OnStart()
    {
        nextLevelButton?.Clicked.AddListener(NextLevel);
        restartButton?.Clicked.AddListener(RestartLevel);
        exitButton?.Clicked.AddListener(ExitGame);
        if (uiPanel.IsAlive())
        {
            uiPanel.SetActive(false);
        }

        if (playerHealth.IsAlive())
        {
            _listening = playerHealth;
            playerHealth.OnDeath += OnPlayerDeath;
        }

        InitializeInterstitialAd();
    }

    protected override void OnDestroyed()
    {
        if (_listening is not null)
        {
            // Without this the health component would keep a reference to the destroyed behaviour
            // and call it on a later death.
            _listening.OnDeath -= OnPlayerDeath;
        }

        _interstitialAd?.Destroy();
        _interstitialAd = null;
    }

    private IEnumerable<Wait> RestartLevelAfterAd()
    {
        yield return Wait.Seconds(2f);
        Log.Info("Restarting level now...");
        var scene = World.Scenes.ActiveScene;
        if (scene is not null)
        {
            // The scale goes back to 1 before the load, so a pause or slow motion set during play
            // does not stay in force.
            World.Time.TimeScale = 1f;
            World.Scenes.Load(scene);
        }
    }
}
