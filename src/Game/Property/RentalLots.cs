using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>
/// Moves the rental spawn point to the next free lot after every row, so each new row stands on
/// a lot of its own while lots remain; past the last lot the rows stack on it. At start it
/// picks up from the number of houses already built, and goes back to the first lot after a reset.
/// </summary>
[ExecutionOrder(100)]
public sealed class RentalLots : Behaviour
{
    private const int HousesPerRow = 5;

    private int _placedFor = -1;

    public HouseManager? Houses { get; set; }

    public Transform? SpawnPoint { get; set; }

    /// <summary>Where each row starts, in order.</summary>
    public Vector3[] Lots { get; set; } = [];

    /// <summary>The lot the next row goes on.</summary>
    public int NextLot { get; private set; }

    protected override void OnStart()
    {
        if (!Houses.IsAlive())
        {
            Log.Error("HouseManager not found; the rental rows keep one spot.");
            return;
        }

        Houses.RowBuilt += Advance;
        Place();
    }

    protected override void OnDestroyed()
    {
        if (Houses is not null)
        {
            Houses.RowBuilt -= Advance;
        }
    }

    protected override void OnFrame()
    {
        if (Houses.IsAlive() && Houses.totalHouses != _placedFor)
        {
            Place();
        }
    }

    private void Advance() => Place();

    private void Place()
    {
        if (!Houses.IsAlive() || !SpawnPoint.IsAlive() || Lots.Length == 0)
        {
            return;
        }

        _placedFor = Houses.totalHouses;
        NextLot = Math.Min(Houses.totalHouses / HousesPerRow, Lots.Length - 1);
        SpawnPoint.Position = Lots[NextLot];
    }
}
