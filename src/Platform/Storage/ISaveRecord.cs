using System.Text.Json;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// A record that writes itself as the store keeps records: one JSON object, its members as the
/// store's serializer would write them (floats through <see cref="ExactFloat.Write"/>). A batch
/// takes a list of them without the serializer's reflection, so a full save stays cheap for the
/// frame; loading reads them back through the serializer as any record.
/// </summary>
public interface ISaveRecord
{
    void WriteRecord(Utf8JsonWriter writer);
}
