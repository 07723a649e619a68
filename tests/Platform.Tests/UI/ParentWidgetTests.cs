/*
 * Checks that ParentWidget, which a widget remembers, keeps naming its nearest widget above. The
 * test builds root, a plain object and child in one line, then reads the parent once so that an
 * answer is already kept. After one named change it compares the widgets found in the world with
 * Walk, which searches the tree anew. It does so before and after a further frame, since the
 * answer must not have to wait for one.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

/// <summary>
/// A widget keeps its nearest widget above from layout to layout while the widgets' part of the
/// tree stays. After each change below it must name the same widget as a walk up the tree.
/// </summary>
public class ParentWidgetTests
{
    /// <summary>
    /// The search starts at the parent's object, so another widget on the same object does not
    /// count as being above. Objects without a widget are passed over, and the answer is null when
    /// the top is reached.
    /// </summary>
    private static Widget? Walk(Widget w)
    {
        for (var t = w.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Get<Widget>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public static TheoryData<string> Changes() =>
    [
        "widget added to the plain object between",
        "widget added above a widget being built",
        "parent widget destroyed",
        "parent widget's object destroyed after the child left it",
        "child moved under another root",
        "plain object between moved under another root",
        "plain object between moved out of every widget",
        "another widget added on the child's own object",
        "parent widget's object switched off",
        "widgets spawned below the child",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void It_follows_every_change_of_the_widgets_tree(string change)
    {
        var world = new World();
        var root = world.CreateObject("Root").Add(new Panel());
        var other = world.CreateObject("Other").Add(new Panel());
        var between = world.CreateObject("Between", root.Transform);
        var child = world.CreateObject("Child", between.Transform).Add(new Button());
        var template = world.Templates.Register("Row", static w =>
        {
            var row = w.CreateObject("Row");
            row.Add(new Panel());
            w.CreateObject("Cell", row.Transform).Add(new Label { Text = "x" });
            return row;
        });
        world.Step(1f / 60f);
        // Reading the property here matters beyond the check: it gives the widget an answer to
        // keep, which the change below may make wrong.
        Assert.Same(root, child.ParentWidget);

        Widget? seenInsideSpawn = null;
        switch (change)
        {
            case "widget added to the plain object between":
                between.Add(new Panel());
                break;
            case "widget added above a widget being built":
                var host = world.Templates.Register("Host", w =>
                {
                    var o = w.CreateObject("Host");
                    var inner = w.CreateObject("Inner", o.Transform).Add(new Button());
                    // The panel is not there yet, so the answer is null. Asking now means that a
                    // kept null has to give way as soon as the panel is added two lines on, while
                    // the template is still being built.
                    Assert.Null(inner.ParentWidget);
                    var panel = o.Add(new Panel());
                    seenInsideSpawn = inner.ParentWidget;
                    Assert.Same(panel, seenInsideSpawn);
                    return o;
                });
                world.Spawn(host, default, System.Numerics.Quaternion.Identity);
                // The checks inside the template count only if it was really run, and this value
                // is set nowhere else.
                Assert.NotNull(seenInsideSpawn);
                break;
            case "parent widget destroyed":
                world.Destroy(root);
                break;
            case "parent widget's object destroyed after the child left it":
                // The child leaves before the destruction, taking its plain parent along, so it
                // survives and must not go on naming the destroyed widget.
                between.Transform.SetParent(null);
                world.Destroy(root.SceneObject);
                break;
            case "child moved under another root":
                child.Transform.SetParent(other.Transform);
                break;
            case "plain object between moved under another root":
                between.Transform.SetParent(other.Transform);
                break;
            case "plain object between moved out of every widget":
                between.Transform.SetParent(null);
                break;
            case "another widget added on the child's own object":
                // The label shares the child's object, so both must name root and neither may name
                // the other.
                child.SceneObject.Add(new Label { Text = "y" });
                break;
            case "parent widget's object switched off":
                // Being switched off does not take a widget out of the tree. Walk ignores the
                // state, and the searches below include inactive widgets, so child is still
                // checked against root.
                root.SceneObject.SetActive(false);
                break;
            default:
                // The last name in the list lands here. The row is spawned on its own and then
                // moved, so its panel must go from no parent to child, while the cell's label
                // still names the row.
                var row = world.Spawn(template, default, System.Numerics.Quaternion.Identity)!;
                row.Transform.SetParent(child.Transform);
                break;
        }

        foreach (var w in world.FindAll<Widget>(includeInactive: true))
        {
            Assert.Same(Walk(w), w.ParentWidget);
        }

        world.Step(1f / 60f);
        foreach (var w in world.FindAll<Widget>(includeInactive: true))
        {
            Assert.Same(Walk(w), w.ParentWidget);
        }
    }
}
