namespace FortuneIsland.Game;

/// <summary>
/// The order of start hooks that lets a loaded game resume where it was saved. The clock sets
/// its opening time of day first, the save manager then loads over it, and the money and every
/// reader of loaded values (bought houses, completed bounties) start after the load.
/// </summary>
public static class StartOrder
{
    /// <summary>The clock: its start puts the time at noon, which the load must overwrite.</summary>
    public const int Clock = -300;

    /// <summary>The save manager: loads the main file before anything reads it.</summary>
    public const int SaveManager = -200;

    /// <summary>The carried money: loads again and shows the loaded figure.</summary>
    public const int PlayerStats = -100;
}
