/*
 * Checks how a world finds behaviours by type and objects by tag, and how searches treat order,
 * inactive objects and destroyed ones. FindingTests covers the searches themselves,
 * FindVersionTests the counter that tells whether an earlier answer may be out of date, and
 * TagIndexTests the tag bookkeeping during a destroy. The tests build small hierarchies by hand
 * and mostly search without stepping a frame, because results have to be right at once.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class FindingTests
{
    private interface IMarked
    {
    }

    /// <summary>
    /// Left unsealed so that Truck can derive from it, which lets one object answer to its class,
    /// its base class and an interface.
    /// </summary>
    private class Vehicle : Behaviour
    {
    }

    private sealed class Truck : Vehicle, IMarked
    {
    }

    private sealed class Coin : Behaviour
    {
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not see each other's
    /// objects.
    /// </summary>
    private readonly World _world = new();

    [Fact]
    public void The_first_of_a_type_in_the_order_made_by_class_base_class_or_interface()
    {
        var car = _world.CreateObject("Car").Add<Vehicle>();
        var truck = _world.CreateObject("Truck").Add<Truck>();
        Assert.Same(car, _world.FindFirst<Vehicle>());
        Assert.Same(truck, _world.FindFirst<Truck>());
        Assert.Same(truck, _world.FindFirst<IMarked>());
        // Both objects match Behaviour, so the car wins by being made first.
        Assert.Same(car, _world.FindFirst<Behaviour>());
        Assert.Null(_world.FindFirst<Coin>());
        Assert.Equal([car, truck], _world.FindAll<Vehicle>());
    }

    [Fact]
    public void Searches_see_active_objects_unless_asked_for_inactive_ones_too()
    {
        var hidden = _world.CreateObject("Hidden");
        hidden.SetActive(false);
        var inactive = hidden.Add<Vehicle>();
        var parent = _world.CreateObject("Parent");
        // The child's own switch stays on; it is inactive only because its parent is switched off
        // below.
        var child = _world.CreateObject("Child", parent.Transform);
        var under = child.Add<Vehicle>();
        parent.SetActive(false);
        var disabled = _world.CreateObject("Disabled").Add(new Vehicle { Enabled = false });

        // A disabled behaviour on an active object is found; objects inactive in the hierarchy are not.
        Assert.Same(disabled, _world.FindFirst<Vehicle>());
        Assert.Equal([disabled], _world.FindAll<Vehicle>());
        // The order is that of creation whatever the state, so asking for inactive ones adds
        // entries in their places and not at the end.
        Assert.Equal([inactive, under, disabled], _world.FindAll<Vehicle>(includeInactive: true));
    }

    [Fact]
    public void Destroyed_behaviours_are_absent_from_searches_at_once()
    {
        var first = _world.CreateObject("First").Add<Coin>();
        var second = _world.CreateObject("Second").Add<Coin>();
        // Destroying the object takes its behaviour out of searches; further down only the
        // behaviour is destroyed and its object stays. Neither needs a frame to pass, and
        // includeInactive does not bring them back.
        _world.Destroy(first.SceneObject);
        Assert.Same(second, _world.FindFirst<Coin>());
        _world.Destroy(second);
        Assert.Null(_world.FindFirst<Coin>(includeInactive: true));
        _world.Step(0.1f);
        Assert.Empty(_world.FindAll<Coin>(includeInactive: true));
    }

    [Fact]
    public void Tags_are_compared_exactly_and_follow_changes()
    {
        var player = _world.CreateObject("Hero");
        player.Tag = "Player";
        var other = _world.CreateObject("Other");
        other.Tag = "player";
        Assert.Same(player, _world.FindWithTag("Player"));
        Assert.Same(other, _world.FindWithTag("player"));
        Assert.Null(_world.FindWithTag("PLAYER"));
        Assert.True(player.CompareTag("Player"));
        Assert.False(player.CompareTag("Player "));

        // The new tag replaces the old one for searches straight away: the old finds nothing, the
        // new finds the object.
        player.Tag = "Vehicle";
        Assert.Null(_world.FindWithTag("Player"));
        Assert.Same(player, _world.FindWithTag("Vehicle"));
    }

    [Fact]
    public void Tag_searches_skip_inactive_and_destroyed_objects()
    {
        var a = _world.CreateObject("A");
        var b = _world.CreateObject("B");
        var c = _world.CreateObject("C");
        foreach (var o in new[] { a, b, c })
        {
            o.Tag = "Well";
        }

        a.SetActive(false);
        _world.Destroy(c);
        Assert.Same(b, _world.FindWithTag("Well"));
        Assert.Equal([b], _world.FindAllWithTag("Well"));
        // Inactive and destroyed are different: the flag brings back the switched-off object but
        // not the destroyed one.
        Assert.Equal([a, b], _world.FindAllWithTag("Well", includeInactive: true));
    }

    [Fact]
    public void On_an_object_its_children_and_its_parents()
    {
        // Root carries a Vehicle and has two children: Middle, with a Leaf holding one Coin below
        // it, and Sibling holding another.
        var root = _world.CreateObject("Root");
        var rootVehicle = root.Add<Vehicle>();
        var middle = _world.CreateObject("Middle", root.Transform);
        var leaf = _world.CreateObject("Leaf", middle.Transform);
        var leafCoin = leaf.Add<Coin>();
        var sibling = _world.CreateObject("Sibling", root.Transform);
        var siblingCoin = sibling.Add<Coin>();

        // Get looks at the object itself only, so the coin on the leaf below is not found.
        Assert.Null(middle.Get<Coin>());
        Assert.Same(leafCoin, root.GetInChildren<Coin>());
        Assert.Same(rootVehicle, leaf.GetInParent<Vehicle>());
        // The search through parents starts at the object itself, so the leaf finds its own coin.
        Assert.Same(leafCoin, leaf.GetInParent<Coin>());
        var coins = new List<Coin>();
        root.GetAllInChildren(coins);
        Assert.Equal([leafCoin, siblingCoin], coins);

        middle.SetActive(false);
        Assert.Same(siblingCoin, root.GetInChildren<Coin>());
        Assert.Same(leafCoin, root.GetInChildren<Coin>(includeInactive: true));
        // Switching off Middle makes the leaf inactive too, and the default search then passes
        // over even the leaf's own coin.
        Assert.Null(leaf.GetInParent<Coin>());
        Assert.Same(leafCoin, leaf.GetInParent<Coin>(includeInactive: true));
    }

    [Fact]
    public void Objects_being_built_by_a_spawn_are_not_found_until_it_completes()
    {
        Coin? seenDuringBuild = null;
        var template = new Template("Purse", w =>
        {
            var o = w.CreateObject("Purse");
            o.Add<Coin>();
            // Asks for inactive objects as well, so the null shows that the half-built object is
            // hidden from searches altogether and not merely inactive.
            seenDuringBuild = w.FindFirst<Coin>(includeInactive: true);
            return o;
        });
        var purse = _world.Spawn(template, default, System.Numerics.Quaternion.Identity);
        Assert.Null(seenDuringBuild);
        Assert.Same(purse!.Get<Coin>(), _world.FindFirst<Coin>());
    }
}

/// <summary>
/// A caller can keep a search result for as long as FindVersion stays the same. A change that is
/// not counted would leave it with a stale answer, and a needless one costs it a repeated search.
/// </summary>
public class FindVersionTests
{
    private sealed class Coin : Behaviour
    {
    }

    // Each case: a change to a small world, and whether a search may now answer differently.
    public static TheoryData<string, bool> Cases() => new()
    {
        { "an object made", true },
        { "a behaviour added", true },
        { "an object destroyed", true },
        { "a behaviour destroyed", true },
        { "an object with nothing on it switched off", true },
        { "an object switched on again", true },
        { "a parent switched off", true },
        { "an object given another parent", true },
        { "a tag changed", true },
        { "a spawn completed", true },
        { "a behaviour disabled", false },
        { "an object moved", false },
        { "an object switched off that is off already", false },
        { "a frame with nothing in it", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void It_goes_up_exactly_when_a_search_may_answer_differently(string change, bool moves)
    {
        var world = new World();
        var parent = world.CreateObject("Parent");
        var child = world.CreateObject("Child", parent.Transform);
        var bare = world.CreateObject("Bare");
        var off = world.CreateObject("Off");
        // Switched off before the version is read, so the later cases start from an object that is
        // already off. The template is registered early for the same reason.
        off.SetActive(false);
        var coin = child.Add<Coin>();
        var template = world.Templates.Register("Purse", static w => w.CreateObject("Purse"));
        // One frame lets the new objects settle, so nothing left over from building them is
        // counted in the case under test.
        world.Step(0.1f);
        var before = world.FindVersion;
        switch (change)
        {
            case "an object made": world.CreateObject("New"); break;
            case "a behaviour added": bare.Add<Coin>(); break;
            case "an object destroyed": world.Destroy(bare); break;
            case "a behaviour destroyed": world.Destroy(coin); break;
            case "an object with nothing on it switched off": bare.SetActive(false); break;
            case "an object switched on again": off.SetActive(true); break;
            case "a parent switched off": parent.SetActive(false); break;
            case "an object given another parent": child.Transform.SetParent(bare.Transform); break;
            case "a tag changed": bare.Tag = "Enemy"; break;
            case "a spawn completed": world.Spawn(template, default, System.Numerics.Quaternion.Identity); break;
            // A disabled behaviour on an active object is still found, so disabling it changes no
            // answer and must not raise the version.
            case "a behaviour disabled": coin.Enabled = false; break;
            case "an object moved": bare.Transform.Position = new System.Numerics.Vector3(3f, 0f, 0f); break;
            case "an object switched off that is off already": off.SetActive(false); break;
            default: world.Step(0.1f); break;
        }

        // Only whether the version differs is checked, not by how much, so one change may raise it
        // more than once.
        Assert.Equal(moves, world.FindVersion != before);
    }
}

public class TagIndexTests
{
    private sealed class Retagger : Behaviour
    {
        /// <summary>
        /// Changes the tag in the middle of the object's own destruction, when its tag entry may
        /// already have been dealt with.
        /// </summary>
        protected internal override void OnDestroyed() => SceneObject.Tag = "Gone";
    }

    [Fact]
    public void A_tag_changed_by_a_destroy_hook_leaves_no_trace_in_either_index()
    {
        var world = new World();
        var o = world.CreateObject("A");
        o.Tag = "Enemy";
        o.Add<Retagger>();
        world.Destroy(o);
        world.Step(0.1f);
        // Neither the tag it had nor the one set by the hook may still count the dead object.
        Assert.Equal(0, world.IndexedWithTag("Enemy"));
        Assert.Equal(0, world.IndexedWithTag("Gone"));
        var other = world.CreateObject("B");
        other.Tag = "Gone";
        // A leftover entry for the destroyed object would sit ahead of this one under the same
        // tag, so the search has to return the new object.
        Assert.Same(other, world.FindWithTag("Gone"));
    }
}
