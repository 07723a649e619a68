using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

public class FigureTests
{
    private const float Dt = 1f / 60f;

    private static (World World, SceneObject Person, CharacterAnimator Animator, Transform Camera) Walking(Vector3 cameraAt)
    {
        var world = new World();
        var camera = world.CreateObject("Camera", cameraAt, Quaternion.Identity).Transform;
        var a = world.CreateObject("A", new Vector3(10f, 0f, 0f), Quaternion.Identity).Transform;
        var b = world.CreateObject("B", new Vector3(-10f, 0f, 0f), Quaternion.Identity).Transform;
        var person = world.CreateObject("Walker");
        var animator = Figures.Walker(world, person, Figures.LookOf(3), camera);
        person.Add(new NPCWaypoint { waypoints = [a, b], speed = 2f });
        return (world, person, animator, camera);
    }

    [Fact]
    public void A_walking_figure_near_the_camera_swings_its_legs_against_each_other_and_faces_the_way_it_goes()
    {
        var (world, person, animator, _) = Walking(new Vector3(0f, 2f, -5f));
        world.Step(Dt, 40);
        Assert.True(animator.InView);
        var left = animator.LeftLeg!.LocalRotation;
        var right = animator.RightLeg!.LocalRotation;
        Assert.True(Rotations.Angle(left, Quaternion.Identity) > 5f);
        Assert.True(Rotations.Angle(left, Quaternion.Conjugate(right)) < 0.01f);

        // The object never turns; its body does, to +x where it walks.
        Assert.Equal(Quaternion.Identity, person.Transform.Rotation);
        Assert.True(Vector3.Dot(animator.Body!.Forward, Vector3.UnitX) > 0.95f);
        Assert.InRange(animator.Speed, 1.9f, 2.1f);
    }

    [Fact]
    public void A_figure_far_from_the_camera_is_not_posed_but_takes_up_its_walk_when_the_camera_comes()
    {
        var (world, _, animator, camera) = Walking(new Vector3(0f, 2f, -500f));
        world.Step(Dt, 40);
        Assert.False(animator.InView);
        Assert.Equal(Quaternion.Identity, animator.LeftLeg!.LocalRotation);

        camera.Position = new Vector3(0f, 2f, -5f);
        world.Step(Dt, 20);
        Assert.True(animator.InView);
        Assert.True(Rotations.Angle(animator.LeftLeg.LocalRotation, Quaternion.Identity) > 1f);
    }

    [Fact]
    public void Looks_vary_and_the_same_number_always_dresses_the_same()
    {
        var looks = Enumerable.Range(0, 40).Select(Figures.LookOf).ToList();
        Assert.Equal(looks, Enumerable.Range(0, 40).Select(Figures.LookOf));
        Assert.True(looks.Select(l => l.Shirt).Distinct().Count() >= 5);
        Assert.Contains(looks, l => l.Cap);
        Assert.Contains(looks, l => !l.Cap);
    }
}
