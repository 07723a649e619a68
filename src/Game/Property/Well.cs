/*
 * Runs one well from purchase to production. TryPurchaseWell takes the price, records the purchase
 * and starts the ProduceBottles routine; OnStart starts the same routine when the save already
 * holds a bought well. Each cycle waits, lays out a grid of bottles and, the first time, sends out
 * a buyer. SpawnBottlesInGrid and HideBottles share three collections: _shownBottles in order of
 * appearance, _batches with the size of each batch, and _spareBottles, from which ShowBottle takes
 * before it spawns. The trigger methods show and hide the buy button while the well is unbought.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>
/// A well the player buys with the money carried. Once bought its water runs and every cycle a
/// batch of bottles stands beside it; on the first cycle it sends out one buyer, who pays for a
/// batch every ten seconds for as long as the scene runs.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class Well : Behaviour
{
    private const float NotificationSeconds = 3f;
    private const float BottleLifetime = 10f;
    /// <summary>
    /// Added to the saved well income at each purchase; it goes into the save record, not to the
    /// money carried.
    /// </summary>
    private const float IncomeBookkeeping = 50f;

    public int wellPrice = 100000;
    public Template? bottlePrefab;
    public Transform? spawnPoint;
    public int bottlesPerCycle = 10;
    public float productionTime = 10f;
    public Template? npcBuyerPrefab;
    public Transform? npcSpawnPoint;
    public SceneObject? buyButton;
    public Label? notificationText;
    public SceneObject? waterFX;
    public int bottleRows = 2;
    public int bottleColumns = 5;
    public float spacingX = 0.5f;
    public float spacingZ = 0.5f;
    public bool isPurchased;
    public bool playerNearby;
    public bool hasSpawnedNPC;

    // A batch of bottles is shown for ten seconds every cycle, for as long as the scene runs:
    // the bottles of a batch that has gone are kept hidden and shown again in the next one.
    private readonly List<SceneObject> _shownBottles = [];
    private readonly List<SceneObject> _spareBottles = [];
    /// <summary>
    /// One count per batch, oldest first. Between calls their sum equals the length of
    /// _shownBottles, which lets HideBottles cut a batch off the front.
    /// </summary>
    private readonly Queue<int> _batches = new();

    /// <summary>The buyer this well sent out in this scene run, or null.</summary>
    public NPCBuyer? Buyer { get; private set; }

    public void TryPurchaseWell()
    {
        if (isPurchased)
        {
            return;
        }

        var stats = PlayerStats.Instance;
        if (!stats.IsAlive())
        {
            Log.Error("PlayerStats not found; the well was not bought.");
            return;
        }

        if (stats.totalMoney >= wellPrice)
        {
            stats.DeductMoney(wellPrice);
            // Set before the routine starts, since ProduceBottles loops only while it is true. It
            // also makes a second call return at the top, so the price is taken once.
            isPurchased = true;
            SetActive(buyButton, false);
            if (notificationText.IsAlive())
            {
                notificationText.SceneObject.SetActive(false);
            }

            Log.Info("Sumur dibeli! Mulai produksi air...");
            var saves = SaveLoadManager.Instance;
            // The price is already taken here, and the well runs in this scene without a save
            // manager too; only the record is missing.
            if (saves.IsAlive())
            {
                saves.SetWellPurchased(true);
                saves.SetWellCount(saves.GetWellCount() + 1);
                saves.SetWellIncome(saves.GetWellIncome() + IncomeBookkeeping);

                // The purchase is on disk now; the price must be there with it.
                saves.SaveCarriedMoney();
            }
            else
            {
                Log.Error("SaveLoadManager not found; the well purchase was not saved.");
            }

            StartWaterFX();
            StartRoutine(ProduceBottles());
            return;
        }

        if (notificationText.IsAlive())
        {
            notificationText.SceneObject.SetActive(true);
            notificationText.Text = "Your money is not enough, the price of this well is " + wellPrice.ToString(CultureInfo.InvariantCulture) + " dollars";
            Schedule(nameof(HideNotification), NotificationSeconds);
        }
    }

    public void HideNotification()
    {
        if (notificationText.IsAlive())
        {
            notificationText.SceneObject.SetActive(false);
        }
    }

    public void StartWaterFX() => SetActive(waterFX, true);

    public void SpawnBottlesInGrid()
    {
        var n = 0;
        var shown = 0;
        var origin = spawnPoint.IsAlive() ? spawnPoint.Position : Transform.Position;
        // Both loops stop at bottlesPerCycle, so a batch is the smaller of that and rows times
        // columns: 7 bottles in a 2 by 5 grid stand as 5 and 2, while 12 give just 10. In the
        // default grid the last bottle, i = 1 and j = 4, stands 2.0 along X and 0.5 along Z from
        // the origin.
        for (var i = 0; i < bottleRows && n < bottlesPerCycle; i++)
        {
            for (var j = 0; j < bottleColumns && n < bottlesPerCycle; j++)
            {
                var bottle = ShowBottle(origin + new Vector3(spacingX * j, 0f, spacingZ * i));
                if (bottle is not null)
                {
                    _shownBottles.Add(bottle);
                    shown++;
                }

                // Counts the places tried, even where no bottle came, so a failed spawn leaves a
                // gap; shown counts the bottles themselves.
                n++;
            }
        }

        // The batch goes when its time is up.
        _batches.Enqueue(shown);
        // Each batch, even an empty one, queues one count and asks for one HideBottles call, so
        // that the two stay in step.
        Schedule(nameof(HideBottles), BottleLifetime);
    }

    /// <summary>Hides the oldest batch of bottles, its ten seconds over.</summary>
    public void HideBottles()
    {
        if (_batches.Count == 0)
        {
            return;
        }

        // New bottles join at the end, so the first entries are the oldest batch. With batches of
        // 10 and 7 shown, this takes 10 off the front and leaves the 7.
        var count = Math.Min(_batches.Dequeue(), _shownBottles.Count);
        for (var i = 0; i < count; i++)
        {
            var bottle = _shownBottles[i];
            // A bottle destroyed in the meantime is not kept as a spare, but still leaves the list
            // with its batch.
            if (bottle.IsAlive())
            {
                bottle.SetActive(false);
                _spareBottles.Add(bottle);
            }
        }

        _shownBottles.RemoveRange(0, count);
    }

    private SceneObject? ShowBottle(Vector3 position)
    {
        // Dead spares are dropped on the way until a live one turns up; a new bottle is spawned
        // only when none is left.
        while (_spareBottles.Count > 0)
        {
            var spare = _spareBottles[^1];
            _spareBottles.RemoveAt(_spareBottles.Count - 1);
            if (spare.IsAlive())
            {
                // Placed while still hidden, so the bottle does not appear for a moment where it
                // last stood.
                spare.Transform.Position = position;
                spare.Transform.Rotation = Quaternion.Identity;
                spare.SetActive(true);
                return spare;
            }
        }

        return Spawn(bottlePrefab, position, Quaternion.Identity);
    }

    public void SpawnNPCBuyer()
    {
        var position = npcSpawnPoint.IsAlive() ? npcSpawnPoint.Position : Transform.Position;
        var buyer = Spawn(npcBuyerPrefab, position, Quaternion.Identity)?.Get<NPCBuyer>();
        // Null when nothing was spawned or the spawned object carries no NPCBuyer; Buyer then
        // stays as it was.
        if (buyer is null)
        {
            return;
        }

        Buyer = buyer;
        buyer.SetPurchaseAmount(bottlesPerCycle);
        buyer.MoveToWell();
    }

    protected override void OnStart()
    {
        SetActive(buyButton, false);
        if (notificationText.IsAlive())
        {
            notificationText.SceneObject.SetActive(false);
        }

        SetActive(waterFX, false);
        var saves = SaveLoadManager.Instance;
        if (!saves.IsAlive())
        {
            Log.Error("SaveLoadManager not found; the well starts unbought.");
            return;
        }

        if (!saves.IsWellPurchased())
        {
            return;
        }

        isPurchased = true;
        SetActive(buyButton, false);
        Log.Info("Sumur sudah dibeli sebelumnya. Mulai produksi air...");
        StartWaterFX();
        StartRoutine(ProduceBottles());
    }

    protected override void OnDestroyed()
    {
        // Bottles outlive no well: those shown and those kept go with it.
        foreach (var bottle in _shownBottles)
        {
            Destroy(bottle);
        }

        foreach (var bottle in _spareBottles)
        {
            Destroy(bottle);
        }

        _shownBottles.Clear();
        _spareBottles.Clear();
        // With the counts gone, a HideBottles call that still arrives returns at once.
        _batches.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPurchased && other is not null && other.SceneObject.CompareTag("Player"))
        {
            playerNearby = true;
            SetActive(buyButton, true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!isPurchased && other is not null && other.SceneObject.CompareTag("Player"))
        {
            playerNearby = false;
            SetActive(buyButton, false);
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive())
        {
            o.SetActive(active);
        }
    }

    private IEnumerable<Wait> ProduceBottles()
    {
        while (isPurchased)
        {
            // The wait comes first, so the first batch stands one productionTime after the
            // purchase or the scene start. The loop condition is read once per cycle: clearing
            // isPurchased during a wait still lets that batch appear.
            yield return Wait.Seconds(productionTime);
            SpawnBottlesInGrid();
            if (!hasSpawnedNPC)
            {
                SpawnNPCBuyer();
                // Set after one attempt, whether or not a buyer came of it, so later cycles do not
                // try again.
                hasSpawnedNPC = true;
            }
        }
    }
}
