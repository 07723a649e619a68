/*
 * Checks how a player takes and leaves cover, either with the cover key or through the button flag
 * that a world shares. The scene helper puts the player at the origin and one cover spot straight
 * ahead at a chosen distance, 6 m being out of reach and 1.5 m within it. Tests then press the
 * flag or keys, step the world, and compare the controller, the spot's occupant and the flag,
 * which have to agree with one another.
 */
using System.Numerics;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Tests.Kit;

public class CoverControllerTests
{
    private static (KitWorld Kit, PlayerCharacter Player, CoverController Cover, CoverSpot Spot, CoverFlag Flag) Scene(float spotZ)
    {
        var kit = new KitWorld();
        var player = kit.Player(Vector3.Zero);
        var cover = player.SceneObject.Add(new CoverController());
        kit.Camera(player.Transform, 0f);
        // Turned by 180 degrees, the spot faces back along -z towards the player's start. A player
        // in cover must take over this heading, which tells it apart from the +z they walked in
        // with.
        var spot = kit.World.CreateObject("Spot", new Vector3(0f, 0f, spotZ), Rotations.Euler(0f, 180f, 0f)).Add(new CoverSpot());
        var flag = CoverFlag.In(kit.World);
        kit.Run(0.3f);
        return (kit, player, cover, spot, flag);
    }

    [Fact]
    public void The_button_flag_with_no_spot_in_reach_stays_set_until_the_player_walks_up_to_one()
    {
        var (kit, player, cover, spot, flag) = Scene(6f);
        flag.Press();
        kit.Run(0.5f);
        // The press is not used up by a failed try: it waits here and is served later without a
        // second press.
        Assert.True(flag.IsCoverButtonPressed);
        Assert.False(cover.IsInCover);

        kit.Input.Hold(Key.W);
        kit.Run(1.5f);
        kit.Input.Release(Key.W);
        kit.Frames(2);

        // Taken once, on the spot, facing out, standing still; the flag cleared.
        Assert.Same(spot, cover.Spot);
        Assert.Equal(1, cover.TimesTaken);
        Assert.False(flag.IsCoverButtonPressed);
        Assert.InRange(Vector3.Distance(player.Transform.Position with { Y = 0f }, spot.Transform.Position), 0f, 0.05f);
        // A dot product above 0.99 means within about 8 degrees of the spot's facing.
        Assert.True(Vector3.Dot(player.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        Assert.False(player.ControlsEnabled);
        Assert.Same(player.SceneObject, spot.Occupant);
        kit.AssertNoErrors();
    }

    [Fact]
    public void The_cover_key_takes_cover_and_again_or_a_walking_key_leaves_it()
    {
        var (kit, player, cover, spot, _) = Scene(1.5f);
        kit.Input.Tap(Key.Q);
        kit.Frames(2);
        Assert.True(cover.IsInCover);

        kit.Input.Tap(Key.Q);
        kit.Frames(2);
        Assert.False(cover.IsInCover);
        Assert.True(player.ControlsEnabled);
        // Leaving must free the spot, or the third tap below could not take it again.
        Assert.Null(spot.Occupant);

        kit.Input.Tap(Key.Q);
        kit.Frames(2);
        Assert.True(cover.IsInCover);
        kit.Input.Hold(Key.S);
        kit.Frames(2);
        Assert.False(cover.IsInCover);
        // Only entries are counted: the first and third taps took cover, while the second tap and
        // the S key left it.
        Assert.Equal(2, cover.TimesTaken);
    }

    [Fact]
    public void A_spot_someone_holds_is_not_taken_and_the_flag_stays()
    {
        var (kit, _, cover, spot, flag) = Scene(1.5f);
        // Another object is written in as occupant by hand, so the spot is within reach and being
        // held is the one thing that rules it out.
        spot.Occupant = kit.World.CreateObject("Criminal");
        flag.Press();
        kit.Frames(2);
        Assert.False(cover.IsInCover);
        Assert.True(flag.IsCoverButtonPressed);
    }

    [Fact]
    public void A_world_has_one_flag_and_another_world_its_own()
    {
        var a = new KitWorld();
        var b = new KitWorld();
        // The flag is looked up by world: asking twice gives the same object, while a second world
        // must not see presses made in the first.
        var flagA = CoverFlag.In(a.World);
        Assert.Same(flagA, CoverFlag.In(a.World));
        Assert.NotSame(flagA, CoverFlag.In(b.World));
    }
}
