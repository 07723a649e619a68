namespace FortuneIsland.Platform.Core;

/// <summary>What a behaviour may ask of the program around the world: to quit, or to open a web link.</summary>
public interface IApplicationHost
{
    /// <summary>Asks the program to quit after this frame.</summary>
    void Quit();

    /// <summary>Opens a web page in the user's browser; false when the link is refused or cannot be opened.</summary>
    bool OpenUrl(string url);
}
