namespace FortuneIsland.Platform.Ads;

/// <summary>How the offline network behaves: how often it fills, how long a load takes, what a rewarded unit grants, how long an ad runs.</summary>
public sealed class OfflineAdSettings
{
    private readonly Dictionary<string, AdReward> _unitRewards = new(StringComparer.Ordinal);
    private double _fillRate = 1.0;
    private double _latency = 0.5;
    private double _countdown = 5.0;

    /// <summary>The share of loads that get an ad, 0..1.</summary>
    public double FillRate
    {
        get => _fillRate;
        set => _fillRate = double.IsFinite(value) ? Math.Clamp(value, 0.0, 1.0) : _fillRate;
    }

    /// <summary>Seconds of real time before a load is answered, 0..30.</summary>
    public double LatencySeconds
    {
        get => _latency;
        set => _latency = double.IsFinite(value) ? Math.Clamp(value, 0.0, 30.0) : _latency;
    }

    /// <summary>Seconds of real time a full-screen ad runs before it can be closed (and a rewarded one pays), 0..60.</summary>
    public double CountdownSeconds
    {
        get => _countdown;
        set => _countdown = double.IsFinite(value) ? Math.Clamp(value, 0.0, 60.0) : _countdown;
    }

    /// <summary>What a rewarded unit grants when it has no reward of its own.</summary>
    public AdReward DefaultReward { get; set; } = new(10, "coins");

    /// <summary>Sets the reward of one rewarded unit, as an ad account configures it.</summary>
    public void SetUnitReward(string unitId, AdReward reward)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        lock (_unitRewards)
        {
            _unitRewards[unitId] = reward;
        }
    }

    public AdReward RewardFor(string unitId)
    {
        lock (_unitRewards)
        {
            return unitId is not null && _unitRewards.TryGetValue(unitId, out var reward) ? reward : DefaultReward;
        }
    }
}
