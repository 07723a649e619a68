namespace FortuneIsland.Platform.Core;

/// <summary>
/// Objects made by a spawn or a scene build, held back until the build completes so that
/// every creation hook sees the whole tree with its settings in place.
/// </summary>
internal sealed class CreationBatch
{
    public List<SceneObject> Objects { get; } = [];

    public List<Behaviour> Behaviours { get; } = [];
}
