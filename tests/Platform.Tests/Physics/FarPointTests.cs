/*
 * Puts a body and queries at coordinates up to 3e38, close to the largest float, and fails if
 * stepping or querying there does not end within 20 seconds.
 */
using System.Numerics;
using FortuneIsland.Platform.Physics;
using static FortuneIsland.Platform.Tests.Physics.PhysicsScene;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>A body or a query at coordinates past any scene: the grids' loops must end.</summary>
public sealed class FarPointTests
{
    public static TheoryData<float, float, float> FarPoints => new()
    {
        { 1e15f, 0f, 0f },
        { 0f, 1e12f, 0f },
        { 1e20f, 0f, 0f },
        { 0f, 1e18f, 0f },
        { -3e38f, 0f, 3e38f },
    };

    [Theory]
    [MemberData(nameof(FarPoints))]
    public async Task A_body_teleported_far_away_and_queries_there_finish(float x, float y, float z)
    {
        var far = new Vector3(x, y, z);
        var world = NewWorld(out var physics);
        Ground(world);
        Crate(world, "Wall", new Vector3(3f, 1f, 0f)).IsKinematic = true;
        var ball = Ball(world, "Ball", new Vector3(0f, 2f, 0f));
        world.Steps(2);

        // On a pool thread, since an endless loop in the world cannot be broken off from here;
        // only the wait for it can be given up.
        var run = Task.Run(() =>
        {
            ball.Transform.Position = far;
            world.Steps(3);
            physics.Raycast(far, Vector3.UnitY, out _, 10f);
            physics.Raycast(far, -Vector3.UnitX, out _, 5f);
            physics.OverlapSphere(far, 2f, []);
        });

        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(ReferenceEquals(first, run), $"the world hung with a body at {far}");
        // WhenAny does not throw what the task threw, so an exception inside the run comes out
        // here.
        await run;
    }
}
