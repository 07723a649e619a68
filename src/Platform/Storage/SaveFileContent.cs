using System.Collections.Immutable;

namespace FortuneIsland.Platform.Storage;

/// <summary>What a sound save file held.</summary>
/// <param name="Version">The format version it was written in.</param>
/// <param name="Values">Its keys and values.</param>
/// <param name="Skipped">Keys of a newer file whose type this version does not know, with why.</param>
public sealed record SaveFileContent(int Version, ImmutableDictionary<string, SaveValue> Values, IReadOnlyList<string> Skipped)
{
    public bool IsNewer => Version > SaveFileFormat.Version;
}
