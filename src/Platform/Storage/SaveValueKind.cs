namespace FortuneIsland.Platform.Storage;

/// <summary>The types a save file holds; the names are what the file says.</summary>
public enum SaveValueKind
{
    Int,
    Float,
    Bool,
    String,
    Position,
    Rotation,
    Strings,
    Positions,
    Records,
}
