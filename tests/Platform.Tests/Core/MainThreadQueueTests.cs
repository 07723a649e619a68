/*
 * Checks the queue through which other threads hand callbacks to the thread that steps a World.
 * Post only stores the callback and raises Pending; the next Step runs what is waiting, in the
 * order posted by each thread. Callbacks posted while the queue is being run wait for the
 * following frame, and one that throws becomes a logged error without stopping the rest.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void Posts_from_several_threads_all_run_on_the_next_frame_in_order_per_thread()
    {
        const int threads = 4;
        const int postsPerThread = 500;
        var world = new World();
        var ran = new List<(int Thread, int Index)>();
        var runners = new HashSet<int>();
        // Holds the threads until all four are ready, so that their posts really compete.
        using var start = new Barrier(threads);
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < postsPerThread; i++)
            {
                // A for loop has one variable shared by its closures; without this copy, callbacks
                // run later would see its final value, 500.
                var index = i;
                world.MainThread.Post(() =>
                {
                    // A plain List and HashSet are enough because the callbacks all run on the
                    // stepping thread.
                    ran.Add((t, index));
                    runners.Add(Environment.CurrentManagedThreadId);
                });
            }
        })).ToList();

        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());

        Assert.Empty(ran);
        Assert.Equal(threads * postsPerThread, world.MainThread.Pending);

        world.Step(1f / 60f);

        Assert.Equal(0, world.MainThread.Pending);
        Assert.Equal(threads * postsPerThread, ran.Count);
        for (var t = 0; t < threads; t++)
        {
            // Only the order within one thread is promised; posts of different threads may be
            // mixed in any way.
            Assert.Equal(Enumerable.Range(0, postsPerThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
        }

        Assert.Equal([Environment.CurrentManagedThreadId], runners);
        Assert.Empty(world.Log.Entries);
    }

    [Fact]
    public void A_post_made_by_a_callback_runs_on_the_following_frame()
    {
        var world = new World();
        var ran = new List<string>();
        world.MainThread.Post(() =>
        {
            ran.Add($"first, frame {world.Time.FrameCount}");
            world.MainThread.Post(() => ran.Add($"second, frame {world.Time.FrameCount}"));
        });

        world.Step(0.02f);

        // The nested post did not run in the same step, so a callback that keeps posting itself
        // cannot hold up a frame.
        Assert.Equal(["first, frame 1"], ran);
        Assert.Equal(1, world.MainThread.Pending);

        world.Step(0.02f);

        Assert.Equal(["first, frame 1", "second, frame 2"], ran);
    }

    [Fact]
    public void A_callback_that_throws_writes_one_error_and_the_others_still_run()
    {
        var world = new World();
        var ran = new List<int>();
        world.MainThread.Post(() => ran.Add(1));
        world.MainThread.Post(() => throw new InvalidOperationException("Ad failed to load"));
        world.MainThread.Post(() => ran.Add(3));

        world.Step(0.02f);

        Assert.Equal([1, 3], ran);
        var error = Assert.Single(world.Log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("A main-thread callback threw InvalidOperationException: Ad failed to load", error.Text);
        Assert.IsType<InvalidOperationException>(error.Exception);

        world.Step(0.02f);

        // The failed callback has left the queue: a further step neither runs it again nor logs a
        // second error.
        Assert.Single(world.Log.Entries);
    }
}
