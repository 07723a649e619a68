namespace FortuneIsland.Platform.Core;

/// <summary>A scene load in progress: built a stage a frame, then put in place of the current scene.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, bool background)
    {
        SceneName = sceneName;
        Background = background;
    }

    public string SceneName { get; }

    /// <summary>Built over several frames while the current scene goes on.</summary>
    public bool Background { get; }

    /// <summary>From 0 to 1; 1 once the scene is in place.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when a later load request replaced this one before it completed.</summary>
    public bool Cancelled { get; internal set; }

    internal IEnumerator<float>? Stages { get; set; }

    internal CreationBatch? Batch { get; set; }
}
