/*
 * Builds twelve objects with recorders in three execution orders and two tags, removes some, then
 * checks that lookups, indexes and the frame hook still give the survivors in order. The recorders
 * share one journal, which is cleared before each measured frame so that it holds that frame
 * alone.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

/// <summary>Destroyed objects and behaviours leave every index and hook list, and what stays keeps its order.</summary>
public class RemovalTests
{
    [ExecutionOrder(-10)]
    private sealed class Early(List<string> journal, string label) : Recorder(journal, label);

    [ExecutionOrder(5)]
    private sealed class Late(List<string> journal, string label) : Recorder(journal, label);

    [Fact]
    public void Destroying_first_middle_last_and_retagged_things_leaves_the_rest_in_their_order()
    {
        var world = new World();
        var journal = new List<string>();
        var objects = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var o = world.CreateObject("o" + i);
            o.Tag = i % 2 == 0 ? "Even" : "Odd";
            var label = "r" + i;
            // Early gets 0, 3, 6, 9, the plain recorder 1, 4, 7, 10 and Late 2, 5, 8, 11, so
            // creation order and execution order differ.
            Recorder r = (i % 3) switch
            {
                0 => new Early(journal, label),
                1 => new Recorder(journal, label),
                _ => new Late(journal, label),
            };
            o.Add(r);
            objects.Add(o);
        }

        world.Step(0.01f);

        // Moved to another tag's list late: it sits at that list's end.
        objects[2].Tag = "Odd";
        world.Destroy(objects[0]);
        world.Destroy(objects[5]);
        world.Destroy(objects[11]);
        world.Destroy(objects[2]);
        // Only the behaviour goes: o7 stays among the objects and under its tag, while r7 leaves
        // the recorder lists.
        world.Destroy(objects[7].Get<Recorder>());
        world.Step(0.01f);

        Assert.Equal(["o1", "o3", "o4", "o6", "o7", "o8", "o9", "o10"], world.Objects.Select(o => o.Name));
        Assert.Equal(["o4", "o6", "o8", "o10"], world.FindAllWithTag("Even").Select(o => o.Name));
        Assert.Equal(["o1", "o3", "o7", "o9"], world.FindAllWithTag("Odd").Select(o => o.Name));
        // Creation order, with the derived types included.
        Assert.Equal(["r1", "r3", "r4", "r6", "r8", "r9", "r10"], world.FindAll<Recorder>().Select(r => r.Label));

        // The indexes themselves hold nothing destroyed.
        Assert.Equal(["r1", "r3", "r4", "r6", "r8", "r9", "r10"], world.Registered<Recorder>()!.Select(r => ((Recorder)r).Label));
        Assert.Equal(["r3", "r6", "r9"], world.Registered<Early>()!.Select(r => ((Recorder)r).Label));
        Assert.Equal(4, world.IndexedWithTag("Even"));
        Assert.Equal(4, world.IndexedWithTag("Odd"));

        journal.Clear();
        world.Step(0.01f);
        // Sorted by execution order (-10, then the default, then 5) and by creation within each.
        // OnLateFrame does not end in OnFrame, so the filter drops it.
        Assert.Equal(
            ["r3.OnFrame", "r6.OnFrame", "r9.OnFrame", "r1.OnFrame", "r4.OnFrame", "r10.OnFrame", "r8.OnFrame"],
            journal.Where(l => l.EndsWith("OnFrame", StringComparison.Ordinal)));

        // And what is made afterwards joins at its place.
        world.CreateObject("late").Add(new Early(journal, "new"));
        journal.Clear();
        world.Step(0.01f);
        // The new recorder shares order -10 with r3, r6 and r9, so it runs after them as the
        // youngest but before r1.
        Assert.Equal("r3.OnFrame,r6.OnFrame,r9.OnFrame,new.OnFrame,r1.OnFrame,r4.OnFrame,r10.OnFrame,r8.OnFrame", string.Join(',', journal.Where(l => l.EndsWith("OnFrame", StringComparison.Ordinal))));
    }
}
