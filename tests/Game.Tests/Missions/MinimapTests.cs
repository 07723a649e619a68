/*
 * Checks the minimap's icons, the keeper that gives icons to tagged objects, the player marker's
 * heading and the timed tips panel. Each test builds its own MissionWorld and drives it by steps.
 * Whether a frame is drawn depends on World.Presenter: with DrawnFrames set, icons are placed, and
 * without a presenter they are only made ahead or hidden. MinimapTagIcons makes MinimapIcon
 * objects, gives them a tagged object to follow and hides them when it goes; while it is disabled
 * the icons follow by themselves.
 */
using System.Numerics;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Missions;

public class MinimapTests
{
    /// <summary>Moves its object in its frame hook, after the map's behaviours have had theirs.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Distance along x added in each frame. Zero leaves the object in place, for tests that
        /// need only the component's presence.
        /// </summary>
        public float Step { get; init; } = 2f;

        protected override void OnFrame() => Transform.Position += new Vector3(Step, 0f, 0f);
    }

    [Fact]
    public void An_icon_stands_where_its_object_is_scaled_to_the_map_and_goes_with_it()
    {
        var m = new MissionWorld();
        m.World.Presenter = new DrawnFrames();
        var thing = m.World.CreateObject("Thing", new Vector3(100f, 7f, -50f), Quaternion.Identity);
        var image = m.World.CreateObject("Icon").Add(new Image());
        // The map is half the world's size, 200 to 400, so x 100 and z -50 become 50 and -25. The
        // height of 7 plays no part.
        m.World.CreateObject("Map icon").Add(new MinimapIcon { worldObject = thing.Transform, icon = image, mapWorldSize = new Vector2(400f, 400f), minimapSize = new Vector2(200f, 200f) });
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(new Vector2(50f, -25f), image.AnchoredPosition);

        thing.Transform.Position = new Vector3(-40f, 0f, 20f);
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(new Vector2(-20f, 10f), image.AnchoredPosition);

        m.World.Destroy(thing);
        m.World.Step(MissionWorld.Dt);
        // The icon outlives its object, so it has to switch its image off instead of showing a
        // stale place.
        Assert.False(image.Enabled);
    }

    [Fact]
    public void Frames_nothing_draws_leave_an_icon_where_it_was_and_the_next_drawn_frame_places_it()
    {
        var m = new MissionWorld();
        var thing = m.World.CreateObject("Thing", new Vector3(100f, 7f, -50f), Quaternion.Identity);
        var image = m.World.CreateObject("Icon").Add(new Image());
        m.World.CreateObject("Map icon").Add(new MinimapIcon { worldObject = thing.Transform, icon = image, mapWorldSize = new Vector2(400f, 400f), minimapSize = new Vector2(200f, 200f) });
        // No presenter is set, so three whole frames pass and the icon still has its starting
        // position.
        m.World.Step(MissionWorld.Dt, 3);
        Assert.Equal(Vector2.Zero, image.AnchoredPosition);

        m.World.Presenter = new DrawnFrames();
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(new Vector2(50f, -25f), image.AnchoredPosition);

        // Gone with its object even in a frame nothing draws.
        m.World.Presenter = null;
        m.World.Destroy(thing);
        m.World.Step(MissionWorld.Dt);
        Assert.False(image.Enabled);
    }

    [Fact]
    public void The_map_starts_closed_and_each_toggle_flips_it()
    {
        var m = new MissionWorld();
        var map = m.World.CreateObject("Map");
        var icon = m.World.CreateObject("Map icon").Add(new MinimapIcon { mapContainer = map });
        // The container is created active. The icon's first frame is what closes it.
        m.World.Step(MissionWorld.Dt);
        Assert.False(map.ActiveSelf);
        icon.ToggleMapVisibility();
        Assert.True(map.ActiveSelf);
        icon.ToggleMapVisibility();
        Assert.False(map.ActiveSelf);
    }

    /// <summary>
    /// Each case is a facing direction on the ground and the marker's expected turn: north 0, east
    /// -90, west 90, south 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, -90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    public void The_player_marker_turns_with_the_player_north_up(float x, float z, float degrees)
    {
        // Counter-clockwise on the map: facing east turns the marker a quarter to the right.
        var turn = MinimapHeading.HeadingDegrees(new Vector3(x, 0f, z));
        // Compares angles around the circle, so that -180 and 180 count as equal: -180 - 180 + 540
        // is 180, and taking 180 off leaves 0. Adding 540 also keeps the remainder from going
        // negative for the angles used here.
        var difference = ((turn - degrees + 540f) % 360f) - 180f;
        Assert.Equal(0f, difference, 3);
    }

    [Fact]
    public void Tagged_objects_get_icons_that_are_reused_and_hidden_as_they_go()
    {
        var m = new MissionWorld();
        m.World.Presenter = new DrawnFrames();
        var map = m.World.CreateObject("Map").Add(new Image());
        // World and map have the same size, so an icon's position equals its object's x and z.
        var icons = map.SceneObject.Add(new MinimapTagIcons { Tag = "Enemy", Container = map, MapWorldSize = new Vector2(100f, 100f), MinimapSize = new Vector2(100f, 100f) });
        var a = m.World.CreateObject("A", new Vector3(10f, 0f, 20f), Quaternion.Identity);
        a.Tag = "Enemy";
        var b = m.World.CreateObject("B", new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        b.Tag = "Enemy";
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(2, icons.ShownCount);
        var shown = m.World.FindAll<MinimapIcon>().Select(i => i.icon!.AnchoredPosition).ToList();
        Assert.Contains(new Vector2(10f, 20f), shown);

        // An object moved in a later frame hook shows where it ended the frame.
        a.Add(new Mover());
        // Mover adds 2 to x during this frame, and the icon must show 12, not the 10 the object
        // had when the frame began.
        m.World.Step(MissionWorld.Dt);
        Assert.Contains(new Vector2(12f, 20f), m.World.FindAll<MinimapIcon>().Select(i => i.icon!.AnchoredPosition));
        // Stopped, so that only the object's removal matters from here on.
        a.Get<Mover>()!.Enabled = false;

        m.World.Destroy(a);
        m.World.Step(MissionWorld.Dt);
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(1, icons.ShownCount);
        Assert.Single(m.World.FindAll<MinimapIcon>());
        // The icon of the destroyed object is hidden but kept for reuse: one active icon is found,
        // and two when inactive ones are included.
        Assert.Equal(2, m.World.FindAll<MinimapIcon>(includeInactive: true).Count);

        // A filter marks only some of the tagged objects.
        icons.Filter = o => o.Name != "B";
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(0, icons.ShownCount);
    }

    [Fact]
    public void Frames_nothing_draws_make_tagged_objects_their_icons_and_the_first_drawn_frame_gives_and_places_them()
    {
        var m = new MissionWorld();
        var map = m.World.CreateObject("Map").Add(new Image());
        var icons = map.SceneObject.Add(new MinimapTagIcons { Tag = "Enemy", Container = map, MapWorldSize = new Vector2(100f, 100f), MinimapSize = new Vector2(100f, 100f) });
        var a = m.World.CreateObject("A", new Vector3(10f, 0f, 20f), Quaternion.Identity);
        a.Tag = "Enemy";
        var b = m.World.CreateObject("B", new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        b.Tag = "Enemy";
        // No presenter yet, so these frames may make icons but must not show them.
        m.World.Step(MissionWorld.Dt, 3);

        // Made ahead (a widget made in a frame is drawn from the next), but not yet given an object or placed.
        Assert.Equal(0, icons.ShownCount);
        var made = m.World.FindAll<MinimapIcon>(includeInactive: true);
        Assert.Equal(2, made.Count);
        // A made icon has no object until a drawn frame hands it one.
        Assert.All(made, i => Assert.Null(i.worldObject));

        // One goes unseen; the first drawn frame shows just the other, where it is then.
        m.World.Destroy(b);
        // Moved after the icons were made, so the expected 25 and 50 prove that the position is
        // read in the drawn frame and not when the icon was created.
        a.Transform.Position = new Vector3(25f, 0f, 50f);
        m.World.Step(MissionWorld.Dt);
        m.World.Presenter = new DrawnFrames();
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(1, icons.ShownCount);
        // Two icons were made for two objects. B is gone, so its spare stays inactive and this
        // search finds one.
        var shown = m.World.FindAll<MinimapIcon>().Single();
        Assert.Same(a.Transform, shown.worldObject);
        Assert.Equal(new Vector2(25f, 50f), shown.icon!.AnchoredPosition);
    }

    [Fact]
    public void Frames_nothing_draws_make_icons_for_objects_tagged_made_or_given_what_the_filter_wants_later()
    {
        var m = new MissionWorld();
        var map = m.World.CreateObject("Map").Add(new Image());
        // Having a Mover is what the filter asks for here. An icon needs both the tag and the
        // component, and the steps below supply them in different orders.
        map.SceneObject.Add(new MinimapTagIcons { Tag = "Item", Filter = static o => o.Get<Mover>() is not null, Container = map });
        var a = m.World.CreateObject("A");
        a.Tag = "Item";
        m.World.Step(MissionWorld.Dt, 2);
        // Inactive icons are included because, with nothing drawn, the ones made ahead are not
        // shown.
        int Made() => m.World.FindAll<MinimapIcon>(includeInactive: true).Count;
        Assert.Equal(0, Made());

        // What the filter looks for comes to a tagged object, then more tagged objects come.
        a.Add(new Mover { Step = 0f });
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(1, Made());
        var b = m.World.CreateObject("B");
        b.Add(new Mover { Step = 0f });
        m.World.Step(MissionWorld.Dt);
        // B passes the filter but has no tag yet, so the count stays at 1 until the tag is set.
        Assert.Equal(1, Made());
        b.Tag = "Item";
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(2, Made());
        var c = m.World.CreateObject("C");
        // An inactive object gets no icon even with the tag and the component. It is counted once
        // it becomes active.
        c.SetActive(false);
        c.Tag = "Item";
        c.Add(new Mover { Step = 0f });
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(2, Made());
        c.SetActive(true);
        m.World.Step(MissionWorld.Dt, 2);
        Assert.Equal(3, Made());
    }

    [Fact]
    public void Icons_let_go_by_a_disabled_keeper_follow_their_objects_on_their_own()
    {
        var m = new MissionWorld();
        m.World.Presenter = new DrawnFrames();
        var map = m.World.CreateObject("Map").Add(new Image());
        var icons = map.SceneObject.Add(new MinimapTagIcons { Tag = "Enemy", Container = map, MapWorldSize = new Vector2(100f, 100f), MinimapSize = new Vector2(100f, 100f) });
        var a = m.World.CreateObject("A", new Vector3(10f, 0f, 20f), Quaternion.Identity);
        a.Tag = "Enemy";
        m.World.Step(MissionWorld.Dt);
        var icon = m.World.FindAll<MinimapIcon>().Single();

        // The icon stays active when its keeper is disabled and from then on places itself, so it
        // reaches the object's new position in the next frame.
        icons.Enabled = false;
        a.Transform.Position = new Vector3(25f, 0f, 50f);
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(new Vector2(25f, 50f), icon.icon!.AnchoredPosition);

        // Kept again, it is the keeper that places it.
        icons.Enabled = true;
        // Mover takes x from 25 to 50 within the frame. The icon must show 50 in that same frame,
        // so it has to be placed after the object's frame hook.
        a.Add(new Mover { Step = 25f });
        m.World.Step(MissionWorld.Dt);
        Assert.Equal(new Vector2(50f, 50f), icon.icon.AnchoredPosition);
    }

    [Fact]
    public void The_tips_panel_opens_with_its_sound_at_thirty_seconds_not_before_and_closes_on_its_button()
    {
        var m = new MissionWorld();
        var panel = m.World.CreateObject("Tips");
        var close = m.World.CreateObject("Close", panel.Transform).Add(new Button());
        var host = m.World.CreateObject("Host");
        var sound = host.Add(new AudioSource { Clip = new AudioClip("chime", 8000, new float[80]) });
        host.Add(new NotificationManagerpanel { notificationPanel = panel, closeButton = close, notificationSound = sound });
        m.World.Step(MissionWorld.Dt);
        Assert.False(panel.ActiveSelf);

        // A press before the time shows nothing, and the panel still opens on time.
        close.Click();
        // Together with the first step this stays below thirty seconds. The next 0.6 seconds carry
        // the clock past thirty, so the opening time is enclosed from both sides.
        m.World.Run(29.5f, MissionWorld.Dt);
        Assert.False(panel.ActiveSelf);
        m.World.Run(0.6f, MissionWorld.Dt);
        Assert.True(panel.ActiveSelf);
        Assert.Contains(m.World.Audio.Played, p => p.Clip == "chime");

        close.Click();
        Assert.False(panel.ActiveSelf);
        // Longer than the first wait, which shows that the panel does not open again after being
        // closed.
        m.World.Run(40f, MissionWorld.Dt);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Without_a_sound_the_tips_panel_opens_silently()
    {
        var m = new MissionWorld();
        var panel = m.World.CreateObject("Tips");
        // Both the sound and the close button are left unset, and the panel must still open on
        // time.
        m.World.CreateObject("Host").Add(new NotificationManagerpanel { notificationPanel = panel });
        m.World.Run(30.1f, MissionWorld.Dt);
        Assert.True(panel.ActiveSelf);
    }
}
