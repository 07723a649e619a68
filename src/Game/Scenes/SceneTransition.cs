using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Scenes;

/// <summary>A trigger volume that takes the player to the ending, "Scene2".</summary>
public sealed class SceneTransition : Behaviour
{
    public const string SceneName = "Scene2";

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (string.Equals(other.SceneObject.Tag, "Player", StringComparison.Ordinal))
        {
            World.Scenes.Load(SceneName);
        }
    }
}
