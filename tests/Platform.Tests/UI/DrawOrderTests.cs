/*
 * Compares the draw order the world's canvas has kept through a change with one built from
 * nothing. Fixture makes a tree that mixes widgets with plain objects and runs one frame, so an
 * order exists before anything changes. The test makes the one change named by its argument, runs
 * another frame, then updates a new canvas over the same world. Both orders are turned into names
 * and must match place by place.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

/// <summary>
/// The canvas keeps its draw order from frame to frame and rebuilds it only when the widgets'
/// part of the tree changes. Each change below must show in the kept order exactly as in an
/// order built afresh; a change that the kept order missed leaves it stale.
/// </summary>
public class DrawOrderTests
{
    /// <summary>
    /// The tree has the shapes where a change is easily missed: Group is a plain object between two
    /// widgets, Holder is a plain object at the top with a widget below it, and Plain has no widget
    /// at all.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            World = new World();
            World.Screen.Resize(1920, 1080);
            A = Root("A");
            A1 = Widget("A1", A.Transform, new Button());
            Group = World.CreateObject("Group", A.Transform);
            G1 = Widget("G1", Group.Transform, new Label { Text = "g" });
            B = Root("B");
            B1 = Widget("B1", B.Transform, new Button());
            Holder = World.CreateObject("Holder");
            H1 = Widget("H1", Holder.Transform, new Panel());
            Plain = World.CreateObject("Plain");
            // Without this frame the canvas would first build its order after the change, and a
            // missed change could not show.
            World.Step(1f / 60f);
        }

        public World World { get; }

        public SceneObject A { get; }

        public Widget A1 { get; }

        public SceneObject Group { get; }

        public Widget G1 { get; }

        public SceneObject B { get; }

        public Widget B1 { get; }

        public SceneObject Holder { get; }

        public Widget H1 { get; }

        public SceneObject Plain { get; }

        /// <summary>
        /// Public because the test also uses it to add a widget after the first frame. The widget
        /// is placed before it joins its object.
        /// </summary>
        public Widget Widget(string name, Transform parent, Widget widget)
        {
            widget.PlaceAt(Vector2.Zero, new Vector2(100f, 100f), new Vector2(50f, 50f));
            return World.CreateObject(name, parent).Add(widget);
        }

        private SceneObject Root(string name)
        {
            var o = World.CreateObject(name);
            o.Add(new Panel()).Stretch(0f);
            return o;
        }
    }

    /// <summary>
    /// Each name must match a case in the switch below letter for letter, since the name is all
    /// that the test receives.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "widget added below a root",
        "widget added to an object with none",
        "widget behaviour destroyed",
        "plain object between widgets switched off",
        "plain object between widgets switched off and on again",
        "root switched off",
        "widget's own object switched off",
        "plain parent of a root widget destroyed",
        "root moved under another root",
        "plain object holding a widget moved under a root",
        "widget's object moved from one root to another",
        "widget moved to the end of its siblings",
        "widgets spawned from a template",
        "plain object spawned and destroyed",
        "plain object moved under a root",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_draw_order_follows_every_change_of_the_widgets_tree(string change)
    {
        var f = new Fixture();
        var w = f.World;
        switch (change)
        {
            case "widget added below a root":
                f.Widget("A2", f.Group.Transform, new Button());
                break;
            case "widget added to an object with none":
                // Group sits between A and G1, so its new panel has to enter the order between
                // widgets that are already there.
                f.Group.Add(new Panel());
                break;
            case "widget behaviour destroyed":
                w.Destroy(f.A1);
                break;
            case "plain object between widgets switched off":
                f.Group.SetActive(false);
                break;
            case "plain object between widgets switched off and on again":
                f.Group.SetActive(false);
                // The frame in between makes the canvas take in the tree without G1. Otherwise
                // both switches would happen between two frames, and the return of a widget
                // already dropped would go untested.
                w.Step(1f / 60f);
                f.Group.SetActive(true);
                break;
            case "root switched off":
                f.A.SetActive(false);
                break;
            case "widget's own object switched off":
                f.B1.SceneObject.SetActive(false);
                break;
            case "plain parent of a root widget destroyed":
                w.Destroy(f.Holder);
                break;
            case "root moved under another root":
                // B brings its child B1 along, so a whole branch changes its place in the order,
                // below a button instead of at the top.
                f.B.Transform.SetParent(f.A1.Transform, keepWorld: false);
                break;
            case "plain object holding a widget moved under a root":
                f.Holder.Transform.SetParent(f.A.Transform, keepWorld: false);
                break;
            case "widget's object moved from one root to another":
                // Only G1's own object moves. Group stays under A, now without a widget below it.
                f.G1.Transform.SetParent(f.B.Transform);
                break;
            case "widget moved to the end of its siblings":
                // Out and back in: it goes to the end of A's children, behind Group.
                f.A1.Transform.SetParent(null);
                f.A1.Transform.SetParent(f.A.Transform);
                break;
            case "widgets spawned from a template":
                // The template builds two widgets at once, and its panel is modal, so the new
                // order has to account for that flag as well as for the new objects.
                w.Spawn(new Template("Popup", world =>
                {
                    var root = world.CreateObject("Popup");
                    root.Add(new Panel { Modal = true }).Stretch(0f);
                    world.CreateObject("Ok", root.Transform).Add(new Button());
                    return root;
                }), Vector3.Zero, Quaternion.Identity);
                break;
            case "plain object spawned and destroyed":
                // No widget comes or goes here, so the expected order is the one from before. The
                // object is made and destroyed without a frame in between.
                w.Destroy(w.CreateObject("Smoke", f.Group.Transform));
                break;
            case "plain object moved under a root":
                f.Plain.Transform.SetParent(f.B.Transform);
                break;
            default:
                // A name added to the list without a case fails here instead of passing with
                // nothing changed.
                throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }

        // The world's own canvas takes in the change during this frame, so the orders may be
        // compared only after it.
        w.Step(1f / 60f);

        // A new canvas has no order to keep, so its Update has to work one out from the tree as it
        // now stands. That makes it the measure for the kept one.
        var fresh = new Canvas(w);
        fresh.Update();
        Assert.Equal(Names(fresh.DrawOrder), Names(w.Canvas.DrawOrder));
    }

    private static string[] Names(IReadOnlyList<Widget> order)
    {
        var names = new string[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            // The type is part of the name because one object can carry more than one widget, and
            // the object's name alone could not tell them apart. A1's entry reads "A1:Button".
            names[i] = $"{order[i].SceneObject.Name}:{order[i].GetType().Name}";
        }

        return names;
    }
}
