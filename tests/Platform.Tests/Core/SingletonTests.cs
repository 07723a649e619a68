/*
 * Checks that Singleton<T> keeps one instance per World and not one per process. Bank registers
 * itself in OnCreate, which Add triggers; Bank.Instance then answers for the world current on the
 * calling thread, while Singleton<Bank>.In names the world outright. Stepping a world makes it the
 * current one.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class SingletonTests
{
    private sealed class Bank : Behaviour
    {
        public static Bank? Instance => Singleton<Bank>.Instance;

        protected internal override void OnCreate() => Singleton<Bank>.Register(this);
    }

    [Fact]
    public void Each_world_has_its_own_instance()
    {
        var first = new World();
        var firstBank = first.CreateObject("Bank").Add<Bank>();
        var second = new World();
        var secondBank = second.CreateObject("Bank").Add<Bank>();

        // The second world was used last, so it is current until first.Step takes over.
        Assert.Same(secondBank, Bank.Instance);
        first.Step(0.1f);
        Assert.Same(firstBank, Bank.Instance);
        Assert.Same(secondBank, Singleton<Bank>.In(second));
        Assert.Same(firstBank, Singleton<Bank>.In(first));
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent()
    {
        var world = new World();
        var bank = world.CreateObject("Bank").Add<Bank>();
        Assert.Same(bank, Bank.Instance);
        world.Destroy(bank.SceneObject);
        // No step lies between Destroy and this read, so the instance must vanish at once.
        Assert.Null(Bank.Instance);
    }

    [Fact]
    public void A_scene_change_leaves_no_instance_of_the_old_scene()
    {
        var world = new World();
        world.Scenes.Register("Town", w => w.CreateObject("Bank").Add<Bank>());
        // Builds nothing, so a Bank seen under Menu could only be Town's old one.
        world.Scenes.Register("Menu", _ => { });
        world.Scenes.Load("Town");
        world.Step(0.1f);
        var townBank = Bank.Instance;
        Assert.NotNull(townBank);
        world.Scenes.Load("Menu");
        world.Step(0.1f);
        Assert.Null(Bank.Instance);
        world.Scenes.Load("Town");
        world.Step(0.1f);
        Assert.NotNull(Bank.Instance);
        Assert.NotSame(townBank, Bank.Instance);
    }

    [Fact]
    public void Parallel_worlds_on_other_threads_never_see_each_other()
    {
        var failures = 0;
        Parallel.For(0, 8, _ =>
        {
            var world = new World();
            var bank = world.CreateObject("Bank").Add<Bank>();
            for (var i = 0; i < 200; i++)
            {
                world.Step(0.01f);
                if (Bank.Instance != bank)
                {
                    // Iterations run concurrently and share this counter, so a plain increment
                    // could lose a count.
                    Interlocked.Increment(ref failures);
                }
            }
        });
        Assert.Equal(0, failures);
    }
}
