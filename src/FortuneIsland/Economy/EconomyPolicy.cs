using System.Globalization;
using System.Text.RegularExpressions;

namespace FortuneIsland.App.Economy;

/// <summary>
/// A way of playing the town's economy, decided every few game seconds by a scripted player.
/// The shared steps (pick up the street coins, keep the wife paid, carry the money to the boat
/// once the bank holds enough) are here; each policy says what it buys and does in between.
/// </summary>
internal abstract partial class EconomyPolicy
{
    public const long BoatFare = 10_000_000;

    private int _coinsLeft = 24;
    private int _nextWell = 1;
    private bool _wellsDone;
    private int? _rowPrice;
    private int _giver = 1;
    private bool _errandRunning;
    private double _errandSince;
    private bool _errandsDone;

    public abstract string Name { get; }

    /// <summary>Whether the policy boards the boat once ten million is held; a soak keeps playing instead.</summary>
    public bool Boards { get; set; } = true;

    public abstract string Summary { get; }

    /// <summary>When the boat was boarded, in game seconds; null while not yet.</summary>
    public double? BoardedAt { get; private set; }

    public void Decide(PolicyPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (BoardedAt is not null || player.IsBusy)
        {
            return;
        }

        if (Boards && player.Worth >= BoatFare)
        {
            CarryToTheBoat(player);
            return;
        }

        if (KeepWifePaid(player) || PickUpCoins(player))
        {
            return;
        }

        Play(player);
    }

    /// <summary>What this policy does when nothing shared is due.</summary>
    protected abstract void Play(PolicyPlayer player);

    /// <summary>Buys the next well the money carried pays for; true when it did something.</summary>
    protected bool BuyWells(PolicyPlayer player)
    {
        if (_wellsDone)
        {
            return false;
        }

        var lines = player.Read($"wells buy {_nextWell}");
        if (lines.Count > 0)
        {
            _nextWell++;
            player.Walk();
            return true;
        }

        var refusal = player.LastRefusal;
        if (refusal.Contains("already bought", StringComparison.Ordinal))
        {
            _nextWell++;
            return false;
        }

        if (refusal.Contains("costs", StringComparison.Ordinal))
        {
            return false;
        }

        // No such well: the ladder is climbed.
        _wellsDone = true;
        return false;
    }

    /// <summary>
    /// Builds a row of rental houses when the money carried pays for it (with
    /// <paramref name="fromBank"/>, taking what is missing out of the bank first); true when it did.
    /// </summary>
    protected bool BuildRow(PolicyPlayer player, bool fromBank = false)
    {
        _rowPrice ??= ReadRowPrice(player);
        if (_rowPrice is not { } price)
        {
            return false;
        }

        if (player.Money < price && fromBank && player.Money + (long)player.Bank >= price)
        {
            return Withdraw(player, price - player.Money);
        }

        return player.Money >= price && player.Go("houses build");
    }

    /// <summary>The price of a row of houses, once read.</summary>
    protected int RowPrice(PolicyPlayer player) => _rowPrice ??= ReadRowPrice(player) ?? int.MaxValue;

    /// <summary>Takes the money from the bank to the hand when carrying it is worth it.</summary>
    protected static bool Withdraw(PolicyPlayer player, int amount)
    {
        if (amount <= 0)
        {
            return false;
        }

        return AtTheCounter(player, amount, "Withdraw");
    }

    /// <summary>Puts the money carried in the bank, where a death cannot take it.</summary>
    protected static bool Deposit(PolicyPlayer player, int keep = 0)
    {
        var amount = player.Money - keep;
        if (amount <= 0)
        {
            return false;
        }

        return AtTheCounter(player, amount, "Deposit");
    }

    // Walks to the bank counter, puts the amount in its panel's field in place of what was there
    // and presses the button, as a player does. (Typed keys would arrive a frame after the press.)
    private static bool AtTheCounter(PolicyPlayer player, int amount, string button)
    {
        player.Go("teleport Bank");
        player.Do($"fill {amount.ToString(CultureInfo.InvariantCulture)}");
        return player.Do("press " + button);
    }

    /// <summary>Runs the quest givers' errands one after the other: start, gather for a while, hand in.</summary>
    protected bool RunErrands(PolicyPlayer player)
    {
        if (_errandsDone)
        {
            return false;
        }

        if (!_errandRunning)
        {
            if (_giver > 3)
            {
                _errandsDone = true;
                return false;
            }

            if (player.Go($"mission talk {_giver}"))
            {
                _errandRunning = true;
                _errandSince = player.Time;
                return true;
            }

            _giver++;
            return false;
        }

        // Gathering the items takes about a minute and a half of walking.
        if (player.Time - _errandSince < 90)
        {
            return false;
        }

        player.Do("mission give");
        player.Go($"mission talk {_giver}");
        _errandRunning = false;
        return true;
    }

    private static int? ReadRowPrice(PolicyPlayer player)
    {
        foreach (var line in player.Read("houses list"))
        {
            var m = RowPriceText().Match(line);
            if (m.Success)
            {
                return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }

        return null;
    }

    private bool PickUpCoins(PolicyPlayer player)
    {
        if (_coinsLeft <= 0)
        {
            return false;
        }

        _coinsLeft--;
        player.WalkSeconds = 4;
        var ok = player.Go("teleport Coin");
        player.WalkSeconds = 20;
        if (!ok)
        {
            _coinsLeft = 0;
        }

        return ok;
    }

    private static bool KeepWifePaid(PolicyPlayer player)
    {
        foreach (var line in player.Read("wife status"))
        {
            var m = WifeText().Match(line);
            if (m.Success && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) >= int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - 1)
            {
                return player.Go("wife pay");
            }
        }

        return false;
    }

    private void CarryToTheBoat(PolicyPlayer player)
    {
        if (player.Money < BoatFare)
        {
            Withdraw(player, player.Bank);
            return;
        }

        if (player.Go("harbor board"))
        {
            BoardedAt = player.Time;
        }
    }

    [GeneratedRegex(@"row price = \$(\d+)")]
    private static partial Regex RowPriceText();

    [GeneratedRegex(@"wife = (\d+) unpaid days of (\d+)")]
    private static partial Regex WifeText();
}
