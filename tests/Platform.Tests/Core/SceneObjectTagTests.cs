/*
 * Pins down how a SceneObject's tag is compared and how a World finds objects by it. The tests
 * build their own World, set tags through the Tag property, then ask both CompareTag and the
 * world's lookups. No Step is needed in between, so a lookup has to reflect a change of tag or of
 * active state at once.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class SceneObjectTagTests
{
    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "player", false)]
    [InlineData("Player", "PLAYER", false)]
    [InlineData("Player", "Player ", false)]
    [InlineData("Player", "Playe", false)]
    [InlineData("Item", "İtem", false)]
    [InlineData("CollectableItem", "CollectableItem", true)]
    public void Tags_compare_exactly(string tag, string asked, bool same)
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Tag = tag;

        Assert.Equal(same, o.CompareTag(asked));
        Assert.Equal(same ? o : null, world.FindWithTag(asked));
    }

    [Fact]
    public void A_new_object_is_untagged()
    {
        var world = new World();
        var o = world.CreateObject("o");

        Assert.Equal(SceneObject.Untagged, o.Tag);
        Assert.Same(o, world.FindWithTag(SceneObject.Untagged));
    }

    [Fact]
    public void FindWithTag_follows_a_change_of_tag()
    {
        var world = new World();
        var well = world.CreateObject("well");
        var npc = world.CreateObject("npc");
        well.Tag = "Well";
        npc.Tag = "NPC";

        well.Tag = "NPC";

        Assert.Null(world.FindWithTag("Well"));
        // Equivalent ignores order, so only membership is fixed here; strict also rejects extra
        // objects.
        Assert.Equivalent(new[] { npc, well }, world.FindAllWithTag("NPC"), strict: true);

        // Setting null does not store null: the tag falls back to Untagged, and the object is
        // found under that tag again.
        npc.Tag = null!;

        Assert.Equal(SceneObject.Untagged, npc.Tag);
        Assert.Same(well, world.FindWithTag("NPC"));
        Assert.Equal([npc], world.FindAllWithTag(SceneObject.Untagged));

        well.Tag = "Well";

        Assert.Same(well, world.FindWithTag("Well"));
        Assert.Empty(world.FindAllWithTag("NPC"));
    }

    [Fact]
    public void FindWithTag_sees_inactive_objects_only_when_asked()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Tag = "Vehicle";
        o.SetActive(false);

        Assert.Null(world.FindWithTag("Vehicle"));
        Assert.Same(o, world.FindWithTag("Vehicle", includeInactive: true));
    }

    [Fact]
    public void A_tag_of_another_world_is_not_found()
    {
        var world = new World();
        world.CreateObject("player").Tag = "Player";

        Assert.Null(new World().FindWithTag("Player"));
    }
}
