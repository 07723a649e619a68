using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>Keeps its own object shown exactly while any of <see cref="Sources"/> is shown (one message label over two panels).</summary>
public sealed class ShownWithAny : Behaviour
{
    public SceneObject? Target { get; set; }

    public SceneObject?[] Sources { get; set; } = [];

    protected override void OnLateFrame()
    {
        if (!Target.IsAlive())
        {
            return;
        }

        var any = false;
        foreach (var source in Sources)
        {
            if (source.IsAlive() && source.ActiveInHierarchy)
            {
                any = true;
                break;
            }
        }

        if (Target.ActiveSelf != any)
        {
            Target.SetActive(any);
        }
    }
}
