using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// Keeps one map icon on every object with a tag (the items to find, the wanted criminals):
/// icons are made as more objects appear, reused, and hidden when there are fewer.
/// </summary>
public sealed class MinimapTagIcons : Behaviour
{
    private readonly List<SceneObject> _found = [];
    private readonly List<MinimapIcon> _icons = [];

    public string Tag { get; set; } = "Item";

    /// <summary>Which of the tagged objects to mark; none marks them all.</summary>
    public Func<SceneObject, bool>? Filter { get; set; }

    /// <summary>The map picture the icons sit in; its centre is the world origin.</summary>
    public Widget? Container { get; set; }

    public Vector2 MapWorldSize { get; set; } = new(400f, 400f);

    public Vector2 MinimapSize { get; set; } = new(200f, 200f);

    public Color IconColor { get; set; } = Color.White;

    public Vector2 IconSize { get; set; } = new(14f, 14f);

    /// <summary>The icons shown now.</summary>
    public int ShownCount { get; private set; }

    protected override void OnFrame()
    {
        if (!Container.IsAlive())
        {
            return;
        }

        _found.Clear();
        World.FindAllWithTag(Tag, _found);
        var shown = 0;
        foreach (var o in _found)
        {
            if (Filter is not null && !Filter(o))
            {
                continue;
            }

            if (shown == _icons.Count)
            {
                _icons.Add(MakeIcon(shown));
            }

            var icon = _icons[shown++];
            icon.worldObject = o.Transform;
            icon.icon!.Enabled = true;
            icon.icon.AnchoredPosition = MinimapIcon.MapPosition(o.Transform.Position, MapWorldSize, MinimapSize);
            if (!icon.SceneObject.ActiveSelf)
            {
                icon.SceneObject.SetActive(true);
            }
        }

        for (var i = shown; i < _icons.Count; i++)
        {
            if (_icons[i].SceneObject.ActiveSelf)
            {
                _icons[i].SceneObject.SetActive(false);
            }
        }

        ShownCount = shown;
        _found.Clear();
    }

    private MinimapIcon MakeIcon(int index)
    {
        var o = World.CreateObject(Tag + " icon " + (index + 1), Container!.Transform);
        var image = o.Add(new Image { Color = IconColor, RaycastTarget = false });
        image.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, IconSize);
        image.Rotation = 45f;
        return o.Add(new MinimapIcon { icon = image, mapWorldSize = MapWorldSize, minimapSize = MinimapSize });
    }
}
