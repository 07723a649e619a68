using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// Keeps one map icon on every object with a tag (the items to find, the wanted criminals):
/// icons are made as more objects appear, reused, and hidden when there are fewer.
/// </summary>
/// <remarks>
/// It does its work after every frame hook, so the icons show where their objects ended the
/// frame, and places the icons itself (theirs rest while it keeps them). The icons are only
/// seen, so a frame nothing draws (headless, or run unseen) only makes sure there are icons
/// enough (a widget made in a frame is drawn from the next one on), and the next drawn frame
/// brings every icon up to date at once, given its object or hidden, and placed.
/// </remarks>
public sealed class MinimapTagIcons : Behaviour
{
    private readonly List<SceneObject> _found = [];
    private readonly List<MinimapIcon> _icons = [];

    // Unseen, the icons wanted were counted when the world's objects were as they are now.
    private long _countedAt = -1;
    private string? _countedTag;
    private Func<SceneObject, bool>? _countedFilter;

    public string Tag { get; set; } = "Item";

    /// <summary>
    /// Which of the tagged objects to mark; none marks them all. It looks at what an object is
    /// (its behaviours), not at state that changes by itself: in frames nothing draws it is asked
    /// again only once the world's objects change.
    /// </summary>
    public Func<SceneObject, bool>? Filter { get; set; }

    /// <summary>The map picture the icons sit in; its centre is the world origin.</summary>
    public Widget? Container { get; set; }

    public Vector2 MapWorldSize { get; set; } = new(400f, 400f);

    public Vector2 MinimapSize { get; set; } = new(200f, 200f);

    public Color IconColor { get; set; } = Color.White;

    public Vector2 IconSize { get; set; } = new(14f, 14f);

    /// <summary>The icons shown in the last frame drawn.</summary>
    public int ShownCount { get; private set; }

    protected override void OnDisabled()
    {
        // Let go, the icons follow their objects on their own again.
        foreach (var icon in _icons)
        {
            if (icon.IsAlive())
            {
                icon.KeptBy(false);
            }
        }
    }

    protected override void OnEnabled()
    {
        foreach (var icon in _icons)
        {
            if (icon.IsAlive())
            {
                icon.KeptBy(true);
            }
        }
    }

    protected override void OnLateFrame()
    {
        if (!Container.IsAlive())
        {
            return;
        }

        if (World.Presenter is null)
        {
            // The objects found, and so the icons they want, stay while the world's objects do.
            var version = World.FindVersion;
            if (version == _countedAt && ReferenceEquals(Tag, _countedTag) && ReferenceEquals(Filter, _countedFilter))
            {
                return;
            }

            _found.Clear();
            World.FindAllWithTag(Tag, _found);
            MakeEnough();
            _found.Clear();

            // Making icons changes the world's objects: the count is known as of after them.
            _countedAt = World.FindVersion;
            _countedTag = Tag;
            _countedFilter = Filter;
            return;
        }

        _countedAt = -1;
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
            var place = o.Transform;
            if (!ReferenceEquals(icon.worldObject, place))
            {
                icon.worldObject = place;
            }

            icon.icon!.Enabled = true;
            icon.icon.AnchoredPosition = MinimapIcon.MapPosition(place.Position, MapWorldSize, MinimapSize);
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

    /// <summary>As many icons as the objects found that are to be marked.</summary>
    private void MakeEnough()
    {
        var wanted = _found.Count;
        if (Filter is not null)
        {
            wanted = 0;
            foreach (var o in _found)
            {
                if (Filter(o))
                {
                    wanted++;
                }
            }
        }

        while (_icons.Count < wanted)
        {
            _icons.Add(MakeIcon(_icons.Count));
        }
    }

    private MinimapIcon MakeIcon(int index)
    {
        var o = World.CreateObject(Tag + " icon " + (index + 1), Container!.Transform);
        var image = o.Add(new Image { Color = IconColor, RaycastTarget = false });
        image.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, IconSize);
        image.Rotation = 45f;
        var icon = o.Add(new MinimapIcon { icon = image, mapWorldSize = MapWorldSize, minimapSize = MinimapSize });
        icon.KeptBy(true);
        return icon;
    }
}
