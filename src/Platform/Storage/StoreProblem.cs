namespace FortuneIsland.Platform.Storage;

/// <summary>A problem to show the player.</summary>
/// <param name="Kind">What kind it is.</param>
/// <param name="File">The save file it concerns.</param>
/// <param name="Message">The text for the player, such as "could not save: No space left on device".</param>
public sealed record StoreProblem(StoreProblemKind Kind, string File, string Message);
