/*
 * Checks the survival checklist from the player's side: touching items, clicking item buttons and
 * toggling the panel. The nested Checklist class builds a new world with items, buttons and one
 * manager, and steps it once so that a test starts with a running checklist. Touches reach an
 * item's ItemPickupTrigger, clicks reach the manager through its buttons, and both move
 * currentItemIndex, which decides the item that counts next. Results are read from the log, the
 * captions, the collected flags and the single arrow.
 */
using System.Numerics;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Missions;

public class ChecklistTests
{
    /// <summary>
    /// The order inside matters: the template is registered before it is looked up, and items and
    /// buttons exist before the manager that is handed them.
    /// </summary>
    private sealed class Checklist
    {
        public Checklist(int buttons = 3, params string[] names)
        {
            M = new MissionWorld();
            var world = M.World;
            world.Templates.Register("Pointer", w =>
            {
                var o = w.CreateObject("Pointer");
                o.Add(new ArrowPointer());
                return o;
            });
            var items = new List<SurvivalMissionManager.MissionItem>();
            // With no names given the items are A, B and C. The count is read before each item is
            // added, so they stand at x = 0, 10 and 20.
            foreach (var name in names.Length > 0 ? names : ["A", "B", "C"])
            {
                var o = world.CreateObject("Item " + name, new Vector3(items.Count * 10f, 0f, 20f), Quaternion.Identity);
                o.Add(new ItemPickupTrigger { itemName = name });
                items.Add(new SurvivalMissionManager.MissionItem { name = name, transform = o.Transform });
            }

            Buttons = new Button?[buttons];
            for (var i = 0; i < buttons; i++)
            {
                // The caption starts as a question mark, so an item name read later must have been
                // written by the manager.
                Buttons[i] = world.CreateObject("Button " + (i + 1)).Add(new Button { Caption = "?" });
            }

            Manager = world.CreateObject("Checklist").Add(new SurvivalMissionManager
            {
                missionItems = items,
                arrowPrefab = world.Templates.Find("Pointer"),
                arrowSpawnPoint = M.Spot(0f, -5f),
                itemButtons = Buttons,
            });
            world.Step(MissionWorld.Dt);
        }

        public MissionWorld M { get; }

        public Button?[] Buttons { get; }

        public SurvivalMissionManager Manager { get; }

        public SceneObject Item(string name) => M.World.FindByName("Item " + name)!;
    }

    [Fact]
    public void Items_are_collected_in_order_and_checked_off_on_their_buttons()
    {
        var c = new Checklist();
        Assert.Equal(["A", "B", "C"], c.Buttons.Select(b => b!.Caption));
        var mark = c.M.Mark;
        c.M.Touch(c.Item("A"));
        Assert.Equal(["Info: 🎒 Player menyentuh A", "Info: ✅ A dikumpulkan!"], c.M.LogSince(mark));
        Assert.Equal("A ✅", c.Buttons[0]!.Caption);
        Assert.Equal(1, c.Manager.currentItemIndex);

        // C while B is expected: logged, lost, the checklist unchanged.
        mark = c.M.Mark;
        // Held in a variable because the object is asked for IsDestroyed after the touch.
        var cItem = c.Item("C");
        c.M.Touch(cItem);
        Assert.Equal(["Info: 🎒 Player menyentuh C"], c.M.LogSince(mark));
        Assert.True(cItem.IsDestroyed);
        Assert.Equal(1, c.Manager.currentItemIndex);
        Assert.False(c.Manager.missionItems[2].collected);
    }

    [Fact]
    public void A_button_jumps_ahead_and_one_arrow_turns_to_each_item_chosen()
    {
        var c = new Checklist();
        var mark = c.M.Mark;
        c.Buttons[2]!.Click();
        Assert.Equal(["Info: 🔍 Navigasi ke: C"], c.M.LogSince(mark));
        var arrow = c.Manager.arrow!;
        Assert.Equal(new Vector3(0f, 0f, -5f), arrow.Transform.Position);
        Assert.Same(c.Item("C").Transform, arrow.Get<ArrowPointer>()!.target);

        c.M.Touch(c.Item("C"));
        Assert.True(c.Manager.missionItems[2].collected);
        // Choosing C made index 2 the expected one, so collecting it moves the index to 3, one
        // past the last item, although A and B are still open.
        Assert.Equal(3, c.Manager.currentItemIndex);
        Assert.Same(arrow, c.Manager.arrow);

        c.Buttons[1]!.Click();
        Assert.Same(arrow, c.Manager.arrow);
        Assert.Single(c.M.World.FindAll<ArrowPointer>());
        Assert.Same(c.Item("B").Transform, arrow.Get<ArrowPointer>()!.target);
    }

    [Fact]
    public void A_button_without_an_item_is_hidden_and_does_nothing()
    {
        // Three items and four buttons leave the button at index 3 without an item.
        var c = new Checklist(buttons: 4);
        Assert.False(c.Buttons[3]!.SceneObject.ActiveSelf);
        // Called directly, since this checks the manager's own handling of an index past the last
        // item.
        c.Manager.OnItemButtonClicked(3);
        Assert.Null(c.Manager.arrow);
        Assert.Equal(0, c.Manager.currentItemIndex);
    }

    [Fact]
    public void The_panel_toggles_and_a_touch_without_a_checklist_leaves_the_item()
    {
        var c = new Checklist();
        var panel = c.M.World.CreateObject("Panel");
        c.Manager.missionPanel = panel;
        c.Manager.ToggleMissionPanel();
        Assert.False(panel.ActiveSelf);
        c.Manager.ToggleMissionPanel();
        Assert.True(panel.ActiveSelf);

        // With the manager gone the pickup has no checklist to report to, so the item must survive
        // the touch.
        c.M.World.Destroy(c.Manager.SceneObject);
        c.M.World.Step(MissionWorld.Dt);
        var a = c.Item("A");
        c.M.Touch(a);
        Assert.False(a.IsDestroyed);
    }
}
