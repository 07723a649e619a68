/*
 * Shows rewarded ads on request and turns a completed one into money, a spawned object or a step
 * toward a spawned vehicle. Start-up initializes the ad network, whose callback requests the first
 * ad; the load callback stores it and attaches its event handlers. The three public show methods
 * share that single ad and differ only in the reward action they pass along. When the ad closes or
 * fails to open, its handler discards it and requests another. Ad callbacks can outlive the scene,
 * so they check IsDestroyed before acting.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Ads;

/// <summary>
/// Rewarded ads behind three buttons: money, an object at a fixed place, and a vehicle after
/// every fifth vehicle ad. One ad is held at a time; the next loads when the shown one closes or
/// fails to open. Nothing of it is saved.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class AdmobRewarded : Behaviour
{
    /// <summary>
    /// The 5 here is plain text and must match the threshold in AdvanceVehicle; changing one means
    /// changing both.
    /// </summary>
    public const string ProgressFormat = "Progress: {0}/5";
    public const string NoUnitLine = "Rewarded ad unit is not set: no ad is requested.";

    /// <summary>The rewarded ad unit; empty requests nothing.</summary>
    public string rewardedID = string.Empty;
    public Template? rewardObject;
    public Transform? spawnLocationObject;
    public Template? rewardVehicle;
    public Transform? spawnLocationVehicle;
    public Label? progressText;

    /// <summary>Completed vehicle ads since the last vehicle; only for this scene run.</summary>
    public int adsWatched;

    /// <summary>
    /// Null until a load succeeds and again from the start of the next request, so a button pressed
    /// in between only logs a warning.
    /// </summary>
    private RewardedAd? _rewardedAd;

    public void ShowRewardedAdForMoney() => Show(static (self, reward) => self.PayMoney(reward));

    public void ShowRewardedAdForObject() => Show(static (self, _) => self.GiveObject());

    public void ShowRewardedAdForVehicle() => Show(static (self, _) => self.AdvanceVehicle());

    public void LoadRewardedAd()
    {
        // The old ad is released before the unit check, so a blank unit leaves no ad held at all.
        if (_rewardedAd is not null)
        {
            _rewardedAd.Destroy();
            _rewardedAd = null;
        }

        if (string.IsNullOrWhiteSpace(rewardedID))
        {
            Log.Error(NoUnitLine);
            return;
        }

        Log.Info("Loading the rewarded ad.");
        World.Ads.LoadRewardedAd(rewardedID, AdRequest.Default(), Loaded);
    }

    public void RegisterEventHandlers(RewardedAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ad.OnAdPaid += value => Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Without this check, an ad closing after the scene has gone would request a new one
            // for a destroyed behaviour.
            if (IsDestroyed)
            {
                return;
            }

            Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            if (IsDestroyed)
            {
                return;
            }

            Log.Error($"Rewarded ad failed to open with error: {error}");
            LoadRewardedAd();
        };
    }

    public void SpawnVehicle()
    {
        // With no template or no living spawn point nothing is spawned, yet AdvanceVehicle still
        // resets its count.
        if (rewardVehicle is not null && spawnLocationVehicle.IsAlive())
        {
            Spawn(rewardVehicle, spawnLocationVehicle.Position, spawnLocationVehicle.Rotation);
        }
    }

    public void UpdateProgress()
    {
        if (progressText.IsAlive())
        {
            progressText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, adsWatched);
        }
    }

    protected override void OnStart() => World.Ads.Initialize(_ =>
    {
        if (IsDestroyed)
        {
            return;
        }

        Log.Info("AdMob SDK Initialized");
        LoadRewardedAd();
    });

    protected override void OnDestroyed()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }

    // Events may arrive after the scene that held the ad has gone.
    private void Info(string line)
    {
        if (!IsDestroyed)
        {
            Log.Info(line);
        }
    }

    private void Loaded(RewardedAd? ad, AdError? error)
    {
        // The request was still running when this behaviour was destroyed, so OnDestroyed never
        // saw this ad and it has to be released here.
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }

        // An error wins even if an ad came with it: that ad is destroyed and the field stays null.
        if (ad is null || error is not null)
        {
            Log.Error("Rewarded ad failed to load an ad with error: " + (error?.ToString() ?? string.Empty));
            ad?.Destroy();
            return;
        }

        Log.Info("Rewarded ad loaded successfully.");
        _rewardedAd = ad;
        RegisterEventHandlers(ad);
    }

    private void Show(Action<AdmobRewarded, AdReward> onReward)
    {
        var ad = _rewardedAd;
        if (ad is null || !ad.CanShowAd())
        {
            Log.Warning("Rewarded ad is not ready yet.");
            return;
        }

        // The reward is granted only from this callback, not when the ad opens.
        ad.Show(reward =>
        {
            if (!IsDestroyed)
            {
                onReward(this, reward);
            }
        });
    }

    private void PayMoney(AdReward reward)
    {
        // The player is looked up at payout time; if there is none, the reward is dropped rather
        // than kept for later.
        var stats = PlayerStats.Instance;
        if (stats is null)
        {
            Log.Warning("Rewarded ad completed, but there is no player to pay.");
            return;
        }

        stats.AddMoney(RewardMoney.ToDollars(reward.Amount));
        Log.Info("Rewarded ad completed. Player received money.");
    }

    private void GiveObject()
    {
        if (rewardObject is not null && spawnLocationObject.IsAlive())
        {
            Spawn(rewardObject, spawnLocationObject.Position, spawnLocationObject.Rotation);
        }

        Log.Info("Rewarded ad completed, object spawned.");
    }

    private void AdvanceVehicle()
    {
        adsWatched += 1;
        // The label is refreshed before the reset: the fifth ad takes the count from 4 to 5 and
        // shows "Progress: 5/5", then the count returns to 0 without a redraw, and the next ad
        // shows "Progress: 1/5".
        UpdateProgress();
        if (adsWatched >= 5)
        {
            SpawnVehicle();
            adsWatched = 0;
        }

        Log.Info("Rewarded ad completed.");
    }
}
