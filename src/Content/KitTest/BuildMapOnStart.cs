using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Content.KitTest;

/// <summary>Builds the walkable map of the surface on its object at the first frame, when the scene's colliders are all live.</summary>
public sealed class BuildMapOnStart : Behaviour
{
    protected override void OnStart() => SceneObject.Get<NavSurface>()?.Build();
}
