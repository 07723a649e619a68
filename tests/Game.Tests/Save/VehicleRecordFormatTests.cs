/*
 * Compares two ways of saving the same vehicle list: SaveStore.Save, and SaveBatch.Set followed by
 * Commit. Both entries land in one store, where their descriptions have to match, and a second
 * store on the same folder then loads the batch's entry. Records the batch must refuse are checked
 * without a store.
 */
using System.Numerics;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Tests.Save;

/// <summary>A vehicle record written by itself (a full save) reads exactly as the store's serializer writes it.</summary>
public sealed class VehicleRecordFormatTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases apart, since xUnit builds a new instance of the class for each
    /// one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-vehicles-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Values that text formats tend to lose: negative zero, tiny and huge floats, NaN, infinities,
    /// quotes, non-ASCII letters, an empty name and an all-zero quaternion.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, float> Records => new()
    {
        { "Car 1", new Vector3(3f, 0.7659142f, -20f), Quaternion.Identity, 100f },
        { "Car 2", new Vector3(-0f, 1e-7f, 3.4e38f), new Quaternion(0f, 1f, -0f, 4.371139e-8f), 12.5f },
        { "Mobil \"tua\" ✓", new Vector3(float.NaN, float.PositiveInfinity, float.NegativeInfinity), Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), float.NaN },
        { string.Empty, Vector3.Zero, default, -0f },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_full_save_writes_the_same_record_as_the_serializer_and_it_loads_back(string name, Vector3 position, Quaternion rotation, float health)
    {
        var record = new VehicleData { vehicleName = name, position = position, rotation = rotation, health = health };
        using var store = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false });
        store.Save("bySerializer", new List<VehicleData> { record });
        var batch = new SaveBatch();
        Assert.True(batch.Set("byRecord", new List<VehicleData> { record }), batch.Problem);
        store.Commit(batch);

        var entries = store.Entries().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(entries["bySerializer"].Describe(), entries["byRecord"].Describe());

        // A second store has to read the folder, so the record cannot come from the first one's
        // memory.
        using var fresh = new SaveStore(_folder, new World().Log, options: new SaveStoreOptions { WriteBehind = false });
        var loaded = Assert.Single(fresh.Load<List<VehicleData>>("byRecord", []));
        Assert.Equal(name, loaded.vehicleName);
        // Comparing bits catches a lost sign: -0f equals 0f as a float, but their bits differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(health), BitConverter.SingleToInt32Bits(loaded.health));
        Assert.Equal(position, loaded.position);
    }

    [Fact]
    public void A_record_without_a_name_refuses_the_save_as_the_serializer_does()
    {
        var batch = new SaveBatch();
        Assert.False(batch.Set("vehiclesData", new List<VehicleData> { new() { vehicleName = null! } }));
        Assert.Contains("vehiclesData", batch.Problem, StringComparison.Ordinal);
        Assert.False(new SaveBatch().Set("vehiclesData", new List<VehicleData> { null! }));
    }

    public void Dispose()
    {
        // The refusal test opens no store, so the folder may not exist.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
