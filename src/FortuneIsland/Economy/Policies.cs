namespace FortuneIsland.App.Economy;

/// <summary>The policies the economy report knows, by name.</summary>
internal static class Policies
{
    public static readonly string[] Names = ["bank", "wells", "rows", "errands", "best"];

    public static EconomyPolicy? Create(string name) => name switch
    {
        "bank" => new BankEverything(),
        "wells" => new WellsFirst(),
        "rows" => new RowsFirst(),
        "errands" => new ErrandsFirst(),
        "best" => new BestEffort(),
        _ => null,
    };

    /// <summary>Runs the errands and banks every dollar: safe, and slow.</summary>
    private sealed class BankEverything : EconomyPolicy
    {
        public override string Name => "bank";

        public override string Summary => "run the errands and bank everything, buy nothing";

        protected override void Play(PolicyPlayer player)
        {
            if (!RunErrands(player) && player.Money >= 100)
            {
                Deposit(player);
            }
        }
    }

    /// <summary>Climbs the ladder of wells before anything else, then builds rows.</summary>
    private sealed class WellsFirst : EconomyPolicy
    {
        public override string Name => "wells";

        public override string Summary => "buy every well as soon as it is affordable, then rows";

        protected override void Play(PolicyPlayer player)
        {
            if (!BuyWells(player))
            {
                BuildRow(player);
            }
        }
    }

    /// <summary>Takes the two cheapest wells to get going, then saves for rows only.</summary>
    private sealed class RowsFirst : EconomyPolicy
    {
        private int _wells;

        public override string Name => "rows";

        public override string Summary => "two cheap wells to start, then only rows of houses";

        protected override void Play(PolicyPlayer player)
        {
            if (_wells < 2 && BuyWells(player))
            {
                _wells++;
                return;
            }

            BuildRow(player);
        }
    }

    /// <summary>Does every errand the givers have first, then invests.</summary>
    private sealed class ErrandsFirst : EconomyPolicy
    {
        public override string Name => "errands";

        public override string Summary => "every errand first, then wells and rows";

        protected override void Play(PolicyPlayer player)
        {
            if (!RunErrands(player) && !BuyWells(player))
            {
                BuildRow(player);
            }
        }
    }

    /// <summary>Buys whatever pays back soonest and runs errands in between.</summary>
    private sealed class BestEffort : EconomyPolicy
    {
        private double _lastDeposit = double.NegativeInfinity;

        public override string Name => "best";

        public override string Summary => "wells as soon as affordable, errands in between, then rows; savings in the bank";

        protected override void Play(PolicyPlayer player)
        {
            // Cash beyond a few rows' price goes to the bank, where a death cannot take it; the
            // rows then come out of the bank.
            var row = RowPrice(player);
            if (row < int.MaxValue && player.Money > 3L * row && player.Time - _lastDeposit > 60)
            {
                _lastDeposit = player.Time;
                if (Deposit(player, keep: row))
                {
                    return;
                }
            }

            if (!BuyWells(player) && !BuildRow(player, fromBank: true))
            {
                RunErrands(player);
            }
        }
    }
}
