namespace FortuneIsland.Platform.Ads;

/// <summary>Why an ad did not load or show. Its text is what the log lines carry.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int Internal = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int AlreadyShown = 10;
    public const int Destroyed = 11;
    public const int AnotherAdShowing = 12;

    public override string ToString() => Message;
}

/// <summary>What an impression earned: micro-units of a currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

/// <summary>The reward of a rewarded ad, as the network grants it for the unit.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>The state of the network after initialisation.</summary>
public readonly record struct AdInitStatus(bool Ready);

/// <summary>A request for an ad; the default one asks for nothing in particular.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner: 320 × 50.</summary>
    public static AdSize Banner { get; } = new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

public enum AdFormat
{
    Rewarded,
    Interstitial,
    Banner,
}
