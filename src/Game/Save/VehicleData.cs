using System.Numerics;
using System.Text.Json;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Save;

/// <summary>One saved vehicle: matched back to its scene object by name on load.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class VehicleData : ISaveRecord
{
    public string vehicleName = string.Empty;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public float health = 100f;

    /// <summary>As the store's serializer writes the record (its members in order, the rotation's IsIdentity with them).</summary>
    public void WriteRecord(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (vehicleName is null)
        {
            // As the serializer refuses it: the name is what a load matches the vehicle by.
            throw new InvalidOperationException("a vehicle record has no name");
        }

        writer.WriteStartObject();
        writer.WriteString("vehicleName", vehicleName);
        writer.WriteStartObject("position");
        Number(writer, "X", position.X);
        Number(writer, "Y", position.Y);
        Number(writer, "Z", position.Z);
        writer.WriteEndObject();
        writer.WriteStartObject("rotation");
        writer.WriteBoolean("IsIdentity", rotation.IsIdentity);
        Number(writer, "X", rotation.X);
        Number(writer, "Y", rotation.Y);
        Number(writer, "Z", rotation.Z);
        Number(writer, "W", rotation.W);
        writer.WriteEndObject();
        Number(writer, "health", health);
        writer.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        ExactFloat.Write(writer, value);
    }
}
