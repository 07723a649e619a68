using FortuneIsland.Content;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Save;

/// <summary>What a full save of the town leaves for the garbage collector on the frame thread once the store's buffers are warm.</summary>
public sealed class SaveFrameAllocationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-save-alloc-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_full_save_of_the_town_allocates_on_the_frame_thread_only_its_two_bank_log_lines_once_the_last_one_is_written()
    {
        var world = new World();
        ContentCatalog.RegisterAll(world);
        world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), null);
        try
        {
            world.Scenes.Load("MainScene");
            world.Step(1f / 60f, 120);
            var saves = world.FindFirst<SaveLoadManager>()!;
            var written = 0;
            saves.SaveFinished += outcome => written += outcome.Written ? 1 : 0;
            var bytes = new List<long>();
            for (var save = 0; save < 6; save++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                saves.SaveGame();
                bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);

                // As in the game, the next save comes after the writer has put this one on disk.
                world.Saves!.Flush();
                world.Step(1f / 60f, 2);
            }

            // A save writes "Cash On Hand: N" and "Current Balance: N" to the log, as the bank
            // reads its figures for it; nothing else of it is garbage.
            var bank = saves.bankAccount!;
            var logBefore = GC.GetAllocatedBytesForCurrentThread();
            bank.CheckCashOnHand();
            bank.CheckBalance();
            var logBytes = GC.GetAllocatedBytesForCurrentThread() - logBefore;

            Assert.Equal(6, written);
            Assert.Equal(logBytes, bytes[^1]);
        }
        finally
        {
            world.CloseStores();
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
