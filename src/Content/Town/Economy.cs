namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's prices, rents and rewards, in one place with the reason for each. A new game starts
/// with $0 and the street coins are worth a couple of dozen dollars, so the first well must be
/// within reach of them; from there every step of the ladder costs a few minutes of what the
/// steps before it earn, and a player who keeps reinvesting carries ten million dollars to the
/// boat after two to four hours. The behaviours keep their own defaults; these are the town's.
/// </summary>
public static class Economy
{
    /// <summary>One well of the ladder: its name, price, and what its buyer pays every ten seconds.</summary>
    public readonly record struct WellOffer(string Name, int Price, int BottlesPerCycle, int BottlePrice)
    {
        /// <summary>Dollars the buyer pays every ten seconds.</summary>
        public int PerSale => BottlesPerCycle * BottlePrice;
    }

    /// <summary>A house for sale at its door, paid from the bank.</summary>
    public readonly record struct HouseOffer(string Name, int Price);

    /// <summary>An article of a shop.</summary>
    public readonly record struct ShopOffer(string Name, int Price, string Template);

    /// <summary>
    /// The wells, cheapest first. The first costs what the coins near the start give, so the first
    /// income comes in the first five minutes; each pays itself back within a few minutes (30 s,
    /// 1 min, 2 min, 3½ min, 5½ min), and each next well costs about seven minutes of what the
    /// ones before it earn. The last is the bridge to the house rows. Buying any well marks every
    /// well bought after a restart (one shared flag), so the ladder tops out at $40,000: that
    /// shortcut saves half an hour at most, never the game.
    /// </summary>
    public static readonly WellOffer[] Wells =
    [
        new("Old well", 15, 5, 1),
        new("Village well", 120, 5, 4),
        new("Spring well", 900, 5, 15),
        new("Stone well", 6000, 10, 30),
        new("Deep well", 40000, 10, 120),
    ];

    /// <summary>
    /// A row of five rental houses. Dearer than every well but the last, so rows come after the
    /// wells, about forty minutes in; then they are the engine of the game: a row pays itself back
    /// in under 17 minutes and a new one can be bought every few minutes, and the money doubles
    /// every twelve minutes or so until the player stops to save for the boat.
    /// </summary>
    public const int RowPrice = 50000;

    /// <summary>Rent per house per payment: with <see cref="RentInterval"/> a row pays $3,000 a minute.</summary>
    public const int RentPerHouse = 600;

    /// <summary>A game minute (one game day) between rent payments: frequent enough to feel, rare enough to read on the HUD.</summary>
    public const float RentInterval = 60f;

    /// <summary>
    /// The wife's upkeep per payment. She asks after three days (three minutes) and hurts the
    /// player after four, so the first payment falls before the first well has earned much: it
    /// must be small then and stays a small chore later.
    /// </summary>
    public const int WifePayment = 10;

    /// <summary>The harbor's and the boat's test: the game's goal, ten million carried.</summary>
    public const int BoatFare = 10000000;

    /// <summary>
    /// The houses for sale, paid from the bank: goals to save for between the wells and the rows,
    /// each a step up; they earn nothing and move the wife in. The twin bungalows share one name,
    /// so buying either marks both bought after a save.
    /// </summary>
    public static readonly HouseOffer[] Houses =
    [
        new("Fisher's cottage", 500),
        new("Twin bungalow", 5000),
        new("Twin bungalow", 5000),
        new("Garden house", 25000),
        new("Hillside villa", 150000),
        new("Mayor's mansion", 1000000),
    ];

    /// <summary>The grocery: food heals (cheap enough to matter after the wife's punishment), and a crate of coins is worth its price to collect.</summary>
    public static readonly ShopOffer[] Grocery =
    [
        new("Sandwich", 10, "Sandwich"),
        new("Hot meal", 40, "Hot meal"),
        new("Crate of coins", 50, "Crate of coins"),
    ];

    /// <summary>The car dealer: faster ways round the island, priced as milestones (after the second, the fourth and the fifth well).</summary>
    public static readonly ShopOffer[] Cars =
    [
        new("Bicycle", 150, "Bicycle"),
        new("Family car", 4000, "Family car"),
        new("Sports car", 60000, "Sports car"),
    ];

    /// <summary>Health a sandwich and a meal give back: a quarter and all of the player's 100.</summary>
    public const float SandwichHealth = 25f;

    public const float MealHealth = 100f;

    /// <summary>A crate holds as many one-dollar coins as it costs: a treat to collect, not a way to earn.</summary>
    public const int CrateCoins = 50;
}
