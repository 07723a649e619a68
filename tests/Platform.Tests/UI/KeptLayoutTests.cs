/*
 * Checks that a widget's remembered rectangle and zoom follow whatever they depend on. The test
 * builds root, middle, a plain object and leaf in one line, with another root beside them, and
 * runs a frame so that rectangles are already kept. It then makes one named change. AssertFresh
 * compares GetRect, the kept result, with LayoutAt, the result worked out anew, both straight
 * after the change and after one more frame.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

/// <summary>
/// A widget keeps its rectangle until something it is worked out from changes. After each change
/// below every widget's rectangle and zoom must be, to the bit, what a layout from scratch gives.
/// </summary>
public class KeptLayoutTests
{
    private static void AssertFresh(World world)
    {
        var bounds = world.Canvas.Bounds;
        foreach (var w in world.FindAll<Widget>(includeInactive: true))
        {
            // The zoom is read from the topmost widget, so the walk climbs ParentWidget until
            // there is none. For leaf it goes through middle to root, passing over the plain
            // object.
            var root = w;
            while (root.ParentWidget is { } up)
            {
                root = up;
            }

            var fresh = w.LayoutAt(bounds, root.RootZoomX, root.RootZoom);
            var kept = w.GetRect(out var zoom);
            Assert.True(Bits(fresh) == Bits(kept), $"{w.SceneObject.Name}: kept {kept}, fresh {fresh}");
            Assert.Equal(root.RootZoom, zoom);
        }
    }

    /// <summary>
    /// Comparing floats with == would call 0 and minus 0 equal, though their bits differ: 0 for the
    /// first and int.MinValue for the second. Whole numbers made from the bits tell them apart.
    /// </summary>
    private static (int, int, int, int) Bits(UiRect r) =>
        (BitConverter.SingleToInt32Bits(r.X), BitConverter.SingleToInt32Bits(r.Y), BitConverter.SingleToInt32Bits(r.Width), BitConverter.SingleToInt32Bits(r.Height));

    public static TheoryData<string> Changes() =>
    [
        "root moved",
        "middle anchors changed",
        "leaf resized",
        "root's pivot changed",
        "offset set to minus zero",
        "same values set again",
        "screen resized",
        "large UI scale",
        "leaf moved under another root",
        "widget added between",
        "middle widget destroyed",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_rectangle_follows_what_it_is_worked_out_from(string change)
    {
        var world = new World();
        world.Screen.Resize(1920, 1080);
        var root = world.CreateObject("Root").Add(new Panel());
        root.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        var middle = world.CreateObject("Middle", root.Transform).Add(new Panel());
        middle.Stretch(20f);
        var plain = world.CreateObject("Plain", middle.Transform);
        // The plain object between middle and leaf has no rectangle of its own, so leaf must be
        // laid out against middle. One case below puts a widget in that gap.
        var leaf = world.CreateObject("Leaf", plain.Transform).Add(new Button());
        leaf.PlaceAt(new Vector2(0f, 1f), new Vector2(60f, -30f), new Vector2(100f, 40f));
        var other = world.CreateObject("Other").Add(new Panel());
        other.PlaceAt(new Vector2(1f, 0f), new Vector2(-100f, 100f), new Vector2(150f, 150f));
        world.Step(1f / 60f);
        AssertFresh(world);

        switch (change)
        {
            case "root moved": root.AnchoredPosition = new Vector2(33f, -12f); break;
            case "middle anchors changed": middle.AnchorMin = new Vector2(0.25f, 0f); break;
            case "leaf resized": leaf.Size = new Vector2(10f, 90f); break;
            case "root's pivot changed": root.Pivot = new Vector2(0f, 1f); break;
            case "offset set to minus zero":
                // The position was already zero, and minus zero equals it under ==. Only a
                // comparison of bits can show whether the kept rectangle followed the change.
                root.AnchoredPosition = new Vector2(-0f, -0f);
                break;
            case "same values set again":
                leaf.PlaceAt(new Vector2(0f, 1f), new Vector2(60f, -30f), new Vector2(100f, 40f));
                break;
            case "screen resized": world.Screen.Resize(1280, 1024); break;
            case "large UI scale":
                world.Canvas.UiScale = 1.5f;
                // This case runs a frame before the shared check, unlike the others, so the new
                // scale is compared only once a frame has passed.
                world.Step(1f / 60f);
                break;
            case "leaf moved under another root": leaf.Transform.SetParent(other.Transform, keepWorld: false); break;
            case "widget added between": plain.Add(new Panel()).Stretch(5f); break;
            // The last name in the list lands here, so a name added later needs a case of its own
            // above. It is the widget that is destroyed, not its object, and leaf then hangs from
            // root.
            default: world.Destroy(middle); break;
        }

        // The first check comes before any new frame, because code that asks for a rectangle right
        // after a change must already get the new one. The second shows that the frame itself does
        // not spoil it.
        AssertFresh(world);
        world.Step(1f / 60f);
        AssertFresh(world);
    }
}
