/*
 * Checks two camera shakers, the static-driven CameraShake and the called KameraShake, alone and
 * then under a third-person rig with GoncanganCamera. The tests on a bare camera build it through
 * Scene, step the world in hundredths of a second and compare the local position with Rest.
 * CameraShake reads its duration and amount from static fields, which outlive a test's world, so a
 * test must set both itself. KameraShake is started by ShakeCamera and also publishes itself
 * through a static Instance. The rig test uses KitWorld and expects the shake on a separate mount,
 * so that it never disturbs the follow.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Tests.Kit;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Hazards;

public class CameraShakeTests
{
    /// <summary>
    /// No component is zero, so a shaker that returned the camera to the origin instead of its own
    /// resting place would fail the tests.
    /// </summary>
    private static readonly Vector3 Rest = new(0.5f, 1.5f, -2f);

    /// <summary>
    /// The camera is placed at Rest before a shaker is added, because the tests expect the shaker
    /// to return it to exactly that position.
    /// </summary>
    private static (World World, SceneObject Camera) Scene()
    {
        var world = new World(3);
        world.MakeCurrent();
        var camera = world.CreateObject("Camera");
        camera.Transform.LocalPosition = Rest;
        return (world, camera);
    }

    /// <summary>
    /// The offset is bounded by an amount that falls with time: step i allows 0.5 - i * 0.01, so
    /// 0.5 on the first step and 0.06 on the last, plus a small rounding margin.
    /// </summary>
    [Fact]
    public void The_shared_shake_weakens_as_it_runs_down_then_holds_the_camera_at_rest()
    {
        var (world, camera) = Scene();
        camera.Add(new CameraShake());
        world.Step(0.01f);
        CameraShake.shakeDuration = 1f;
        CameraShake.shakeAmount = 0.5f;
        var moved = 0;
        for (var i = 0; i < 45; i++)
        {
            world.Step(0.01f);
            var off = Vector3.Distance(camera.Transform.LocalPosition, Rest);
            Assert.InRange(off, 0f, 0.5f - (i * 0.01f) + 1e-4f);
            if (off > 0f)
            {
                moved++;
            }
        }

        // The upper bound alone would pass for a camera that never moved, so more than 30 of the
        // 45 steps must show a real offset.
        Assert.True(moved > 30);
        world.Step(0.01f, 10);
        // Only about 0.55 seconds have run since the duration was set to 1, so this zero comes
        // from the amount running out and not from the time being used up.
        Assert.Equal(0f, CameraShake.shakeDuration);
        Assert.Equal(0f, CameraShake.shakeAmount);
        Assert.Equal(Rest, camera.Transform.LocalPosition);
    }

    /// <summary>
    /// Duration and amount run out separately. After 25 steps the 0.2 seconds are over but about
    /// 0.75 of the amount is left, so the camera freezes where it is. The next 50 steps stay just
    /// inside that remainder, and 30 more take the total to 1.05 seconds, past the amount of 1,
    /// which brings the camera home.
    /// </summary>
    [Fact]
    public void A_short_shared_shake_leaves_the_camera_displaced_until_the_amount_runs_out()
    {
        var (world, camera) = Scene();
        camera.Add(new CameraShake());
        world.Step(0.01f);
        CameraShake.shakeDuration = 0.2f;
        CameraShake.shakeAmount = 1f;
        world.Step(0.01f, 25);
        var held = camera.Transform.LocalPosition;
        Assert.NotEqual(Rest, held);
        world.Step(0.01f, 50);
        Assert.Equal(held, camera.Transform.LocalPosition);
        world.Step(0.01f, 30);
        Assert.Equal(Rest, camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_called_shake_keeps_its_strength_in_x_and_y_and_puts_the_camera_back()
    {
        var (world, camera) = Scene();
        var shaker = camera.Add(new KameraShake());
        Assert.Same(shaker, KameraShake.Instance);
        world.Step(0.01f);
        // Strength comes first and seconds second. The 25 steps below stay inside the 0.3 seconds,
        // and the 10 after them go past its end.
        shaker.ShakeCamera(0.2f, 0.3f);
        var seen = 0f;
        for (var i = 0; i < 25; i++)
        {
            world.Step(0.01f);
            var p = camera.Transform.LocalPosition;
            Assert.Equal(Rest.Z, p.Z);
            Assert.InRange(MathF.Abs(p.X - Rest.X), 0f, 0.2f + 1e-5f);
            seen = MathF.Max(seen, MathF.Abs(p.Y - Rest.Y));
        }

        Assert.True(seen > 0.05f);
        world.Step(0.01f, 10);
        Assert.Equal(Rest, camera.Transform.LocalPosition);

        // No time at all: back at rest at once.
        camera.Transform.LocalPosition = Rest + Vector3.One;
        // The camera has just been moved away by hand and no step follows, so the call itself must
        // restore a remembered position rather than take the current one as rest.
        shaker.ShakeCamera(0.2f, 0f);
        Assert.Equal(Rest, camera.Transform.LocalPosition);

        // A newer shaker takes over the instance; the first still works when called.
        var other = world.CreateObject("Other").Add(new KameraShake());
        Assert.Same(other, KameraShake.Instance);
        shaker.ShakeCamera(0.2f, 0.05f);
        world.Step(0.01f);
        Assert.NotEqual(Rest, camera.Transform.LocalPosition);
    }

    [Fact]
    public void Bursts_of_shakes_after_rest_each_shake_and_end_at_rest_and_allocate_nothing_once_warm()
    {
        var (world, camera) = Scene();
        var shaker = camera.Add(new KameraShake());
        world.Step(0.01f);
        long allocated = 0;
        // Minus one marks that no burst has been measured yet; the first burst replaces it with
        // its own count of moved frames.
        var firstMoved = -1;
        for (var burst = 0; burst < 4; burst++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            shaker.ShakeCamera(0.2f, 0.05f);
            // A second call while the first still runs must not take the displaced position as the
            // new rest, or the burst would end away from Rest.
            shaker.ShakeCamera(0.1f, 0.03f);
            var moved = 0;
            for (var i = 0; i < 4; i++)
            {
                world.Step(0.01f);
                moved += camera.Transform.LocalPosition == Rest ? 0 : 1;
            }

            world.Step(0.01f, 10);
            // Assigned, not added up, so the final assertion sees only the fourth burst and the
            // earlier ones serve as warm-up. The reading is taken before the assertions, which
            // keeps their own allocations out of it.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Each burst shakes for as many frames as the first did, from rest.
            firstMoved = firstMoved < 0 ? moved : firstMoved;
            Assert.True(moved > 0);
            Assert.Equal(firstMoved, moved);
            Assert.Equal(Rest, camera.Transform.LocalPosition);
        }

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Under_a_third_person_rig_the_shake_never_fights_the_follow_and_the_picture_returns_exactly()
    {
        var kit = new KitWorld();
        kit.World.MakeCurrent();
        var target = kit.World.CreateObject("Target", Vector3.Zero, Quaternion.Identity);
        var rig = kit.Camera(target.Transform);
        var mount = ShakeMount.Add(rig);
        var shaker = mount.Add(new GoncanganCamera { shakeDuration = 0.6f, shakeMagnitude = 0.4f });
        mount.Add(new KameraShake());
        Assert.Same(mount.Get<Camera>(), Camera.Main(kit.World));
        // The camera component has to sit on the mount and not on the rig, so that wobbling the
        // mount moves the picture without moving the rig. Adding a mount twice returns the one
        // already there.
        Assert.Null(rig.SceneObject.Get<Camera>());
        Assert.Same(mount, ShakeMount.Add(rig));
        kit.Frames(2);

        // The target walks away while the camera shakes: the rig follows, the mount wobbles under it.
        shaker.TriggerShake();
        KameraShake.Instance!.ShakeCamera(0.3f, 0.4f);
        for (var i = 0; i < 30; i++)
        {
            target.Transform.Position += new Vector3(0.1f, 0f, 0f);
            kit.Frames(1);
            Assert.InRange(mount.Transform.LocalPosition.Length(), 0f, 0.6f);
        }

        // At least one shake must still be running here, so the loop above has to stay shorter
        // than the longest shake of 0.6 seconds.
        Assert.NotEqual(Vector3.Zero, mount.Transform.LocalPosition);
        kit.Frames(30);
        Assert.Equal(Vector3.Zero, mount.Transform.LocalPosition);
        // Exact equality is meant: any offset left over from either shaker would show as a lasting
        // shift between rig and picture.
        Assert.Equal(rig.Transform.Position, Camera.Main(kit.World)!.Transform.Position);
        rig.Place(target.Transform);
        Assert.Equal(rig.Transform.Position, mount.Transform.Position);
    }
}
