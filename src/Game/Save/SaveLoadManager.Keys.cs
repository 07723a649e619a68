/*
 * Lists the values of the main save file as rows that pair a key with the code to read, restore
 * and check it. The first delegate says whether the row applies, which is what lets the later ones
 * use the scene links with the null-forgiving operator. The next two take the value from the game
 * and put it back. The fourth returns the value to restore: numbers are checked against a lowest
 * and highest value, the position has a fallback, and lists and the bool pass unchanged. The
 * lambdas are static, so they work on the manager handed to them.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Save;

/// <summary>The main file's keys: one row each, in the order a full save writes them.</summary>
public sealed partial class SaveLoadManager
{
    /// <summary>
    /// Every key a full save writes and a load reads, with its type, the part of the game it
    /// belongs to (a row whose part has no scene link is neither written nor read), how it is
    /// read from the game, how it is put back, and the check a loaded value passes first.
    /// </summary>
    internal static readonly SavedKey[] SavedKeys =
    [
        new SavedKey<int>(
            "totalMoney",
            static m => m.playerStats.IsAlive(),
            static m => m.playerStats!.totalMoney,
            static (m, v) => m.playerStats!.totalMoney = v,
            static (m, k, v) => m.Checked(k, v, 0, int.MaxValue)),
        new SavedKey<int>(
            "cashOnHand",
            static m => m.bankAccount.IsAlive(),
            static m => m.bankAccount!.CheckCashOnHand(),
            static (m, v) => m.bankAccount!.SetCashOnHand(v),
            static (m, k, v) => m.Checked(k, v, 0, int.MaxValue)),
        new SavedKey<int>(
            "playerBalance",
            static m => m.bankAccount.IsAlive(),
            static m => m.bankAccount!.CheckBalance(),
            static (m, v) => m.bankAccount!.SetPlayerBalance(v),
            static (m, k, v) => m.Checked(k, v, 0, int.MaxValue)),
        new SavedKey<float>(
            "timeElapsed",
            static m => m.dayNightCycle.IsAlive(),
            static m => m.dayNightCycle!.timeElapsed,
            static (m, v) => m.dayNightCycle!.timeElapsed = v,
            static (m, k, v) => m.Checked(k, v, 0f, MaxDay * MathF.Max(m.dayNightCycle!.dayDuration, 0f))),
        new SavedKey<int>(
            "currentDay",
            static m => m.dayNightCycle.IsAlive(),
            static m => m.dayNightCycle!.currentDay,
            static (m, v) => m.dayNightCycle!.currentDay = v,
            static (m, k, v) => m.Checked(k, v, 1, MaxDay)),
        new SavedKey<Vector3>(
            "playerPosition",
            static m => m.playerTransform.IsAlive(),
            static m => m.playerTransform!.Position,
            static (m, v) => m.playerTransform!.Position = v,
            static (m, k, v) => m.CheckedPosition(k, v, m._hasSpawn ? m._spawn : m.playerTransform!.Position, "the player starts at the spawn point")),
        new SavedKey<List<string>>(
            "purchasedHouses",
            static _ => true,
            static m => m.purchasedHouses,
            static (m, v) => m.purchasedHouses = v ?? [],
            static (_, _, v) => v),
        new SavedKey<List<string>>(
            "completedBounties",
            static _ => true,
            static m =>
            {
                // The bounties live in a set but are saved as a list, so they are copied into one
                // reused list. Without the Clear, names from the last save would be written again.
                // The next read overwrites this list, so it must not be kept.
                m._bountyList.Clear();
                m._bountyList.AddRange(m.completedBounties);
                return m._bountyList;
            },
            static (m, v) =>
            {
                // Building the set merges repeated names and turns a null list into an empty set.
                // The ordinal comparer keeps names that differ only in case apart.
                m.completedBounties = new HashSet<string>(v ?? [], StringComparer.Ordinal);
                m.Log.Info("✅ Completed Bounties Loaded: " + string.Join(", ", m.completedBounties));
            },
            static (_, _, v) => v,
            static m =>
            {
                // This row alone has a sixth delegate, for a save without the key, as its message
                // tells. The new set keeps bounties from the game in progress from outliving the
                // load.
                m.completedBounties = new HashSet<string>(StringComparer.Ordinal);
                m.Log.Info("\u26A0\uFE0F No completed bounties found, initializing empty list.");
            }),
        new SavedKey<bool>(
            "isWellPurchased",
            static _ => true,
            static m => m.isWellPurchased,
            static (m, v) => m.isWellPurchased = v,
            static (_, _, v) => v),
        new SavedKey<int>(
            "wellCount",
            static _ => true,
            static m => m.wellCount,
            static (m, v) => m.wellCount = v,
            static (m, k, v) => m.Checked(k, v, 0, int.MaxValue)),
        new SavedKey<float>(
            "wellIncome",
            static _ => true,
            static m => m.wellIncome,
            static (m, v) => m.wellIncome = v,
            static (m, k, v) => m.Checked(k, v, 0f, float.MaxValue)),
        new SavedKey<List<VehicleData>>(
            "vehiclesData",
            static _ => true,
            static m =>
            {
                // Gathering must come before the return, so that the list handed out reflects the
                // vehicles at this save.
                m.GatherVehicles();
                return m._vehicles;
            },
            static (m, v) => m.RestoreVehicles(v ?? []),
            static (_, _, v) => v),
    ];
}
