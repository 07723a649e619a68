/*
 * Tests the wanted board from browsing to a completed bounty that outlives a restart. BountyWorld
 * supplies the board, and the tests either click its buttons, which also proves the wiring, or set
 * currentBountyIndex and call the methods directly. Selecting spawns a criminal and registers it
 * under its name; its death moves that name to the completed set, which the board shares with the
 * save manager. Many checks therefore compare three places: the board's own state, the store and
 * the log.
 */
using System.Numerics;
using FortuneIsland.Game.Bounty;
using FortuneIsland.Platform.Core;
using GameBounty = FortuneIsland.Game.Bounty.Bounty;

namespace FortuneIsland.Game.Tests.Bounty;

public class PoliceNPCTests
{
    /// <summary>
    /// The list stops at both ends: from index 2 of 3, next stays at 2 with the next button off,
    /// while prev goes to 1 and leaves both buttons on. With one name both buttons stay off.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "next", 0, false, false)]
    [InlineData(1, 0, "prev", 0, false, false)]
    [InlineData(3, 2, "next", 2, true, false)]
    [InlineData(3, 2, "prev", 1, true, true)]
    [InlineData(3, 0, "prev", 0, false, true)]
    [InlineData(3, 0, "next", 1, true, true)]
    public void Browsing_moves_within_the_list_without_wrapping_and_the_buttons_follow(int count, int start, string move, int index, bool prevOn, bool nextOn)
    {
        string[] names = ["Joko", "Budi", "Siti"];
        using var b = new BountyWorld(names[..count]);
        b.Board.currentBountyIndex = start;
        // The index was written straight to the field, so the display is refreshed by hand before
        // the move.
        b.Board.UpdateBountyUI();
        if (move == "next")
        {
            b.Board.NextBounty();
        }
        else
        {
            b.Board.PreviousBounty();
        }

        Assert.Equal(index, b.Board.currentBountyIndex);
        Assert.Equal((prevOn, nextOn), (b.Prev.Interactable, b.Next.Interactable));
        Assert.Equal(names[index], b.NameText.Text);
        Assert.Equal("Face " + index, b.Portrait.Texture!.Name);
    }

    [Fact]
    public void The_buttons_are_wired_on_start_and_a_refresh_logs_the_name_and_whether_it_is_done()
    {
        using var b = new BountyWorld();
        // This refresh happens while BountyWorld is being built, before a mark could be taken, so
        // the whole log is searched.
        Assert.Contains("Info: UI Diperbarui: Joko - Sudah Dibunuh? False", TestLog.All(b.World));
        Assert.False(b.Interact.SceneObject.ActiveSelf);
        b.Next.Click();
        Assert.Equal("Budi", b.NameText.Text);
        b.Prev.Click();
        Assert.Equal("Joko", b.NameText.Text);
        b.Interact.Click();
        Assert.True(b.Panel.ActiveSelf);
    }

    [Fact]
    public void Selecting_spawns_the_named_criminal_at_a_spawn_point_marks_it_and_closes_the_panel_and_a_second_select_is_refused()
    {
        using var b = new BountyWorld();
        b.Board.ShowBountyList();
        // The board opens on Joko at index 0, so one click reaches Budi.
        b.Next.Click();
        b.Select.Click();
        b.Step();

        var criminal = b.Active("Budi");
        Assert.Equal("Budi", criminal.Get<GameBounty>()!.bountyName);
        // Either of the two spawn points is accepted, since the test does not fix which one the
        // board picks.
        Assert.Contains(criminal.Transform.Position, new[] { new Vector3(10f, 0f, 0f), new Vector3(20f, 0f, 0f) });
        Assert.Same(criminal.Transform, b.Navigation.target);
        Assert.False(b.Panel.ActiveSelf);

        b.Board.ShowBountyList();
        var mark = b.Mark;
        b.Select.Click();
        Assert.Contains("Info: Buronan ini sudah dipilih dan masih aktif.", b.LogSince(mark));
        // The refusal must leave the first criminal alone, so there is still exactly one enemy,
        // and the panel stays open.
        Assert.Single(b.World.FindAllWithTag("Enemy"));
        Assert.True(b.Panel.ActiveSelf);
    }

    [Fact]
    public void With_one_template_the_second_name_warns_and_spawns_template_zero_under_its_own_name_and_its_death_completes_it()
    {
        using var b = new BountyWorld(["Joko", "Budi"], templates: 1);
        var mark = b.Mark;
        // Budi has index 1 and there is one template, so the board falls back to template 0. The
        // name still comes from the list, which is why the death below completes Budi and not
        // Joko.
        var budi = b.Choose("Budi");
        Assert.Contains("Warning: Index buronan melebihi jumlah prefab! Menggunakan prefab default.", b.LogSince(mark));
        Assert.Equal("Budi", budi.Get<GameBounty>()!.bountyName);

        b.Kill(budi);
        Assert.Contains("Budi", b.Board.CompletedBounties);
        Assert.DoesNotContain("Joko", b.Board.CompletedBounties);
    }

    [Fact]
    public void A_death_pays_once_completes_and_saves_the_name_locks_it_lets_the_marker_go_and_removes_the_body_later()
    {
        using var b = new BountyWorld();
        var joko = b.Choose("Joko");
        var mark = b.Mark;
        b.Kill(joko);
        // These two seconds give a repeated payment time to show up, yet end before the body's
        // removal delay has passed.
        b.Run(2f);

        Assert.Equal(300, b.Stats.totalMoney);
        var lines = b.LogSince(mark);
        Assert.Single(lines, l => l == "Info: Buronan mati! Pemain mendapat $300.");
        Assert.Contains("Info: ✅ Completed Bounties Saved: Joko", lines);
        Assert.Contains("Info: Buronan Joko selesai, tombol dikunci.", lines);
        Assert.Contains("Info: UI Diperbarui: Joko - Sudah Dibunuh? True", lines);
        Assert.False(b.Select.Interactable);
        // The completed name is in the store without a call to SaveGame, so it would survive a
        // crash straight after the death.
        Assert.Equal(["Joko"], b.World.Saves!.Load<List<string>>("completedBounties", [], "gameSave.es3"));
        Assert.Null(b.Navigation.target);
        Assert.False(b.Navigation.arrowContainer!.SceneObject.ActiveSelf);
        Assert.False(b.Board.activeBounties.ContainsKey("Joko"));

        // The money waits for the next full save; the body goes after its delay.
        Assert.False(b.World.Saves.KeyExists("totalMoney", "gameSave.es3"));
        Assert.True(joko.IsAlive());
        // A full delay is run on top of the time already passed, so the removal is certainly due.
        b.Run(b.Board.bodyRemovalDelay);
        Assert.False(joko.IsAlive());
    }

    [Fact]
    public void The_arrow_routine_hides_the_marker_within_five_units_shows_it_beyond_and_ends_when_the_criminal_dies()
    {
        using var b = new BountyWorld(spawnPoints: 1);
        var joko = b.Choose("Joko");
        // The player is about 22 units from the spawn at (10, 0, 0), well beyond the limit of 5,
        // so the marker starts out shown.
        Assert.True(b.Navigation.SceneObject.ActiveSelf);

        b.Player.Transform.Position = joko.Transform.Position + new Vector3(0f, 0f, -4f);
        // The routine hides the whole marker object, not just its container, and 0.55 s is long
        // enough for it to look at the distance again.
        b.Run(0.55f);
        Assert.False(b.Navigation.SceneObject.ActiveSelf);
        b.Player.Transform.Position = joko.Transform.Position + new Vector3(0f, 0f, -8f);
        b.Run(0.55f);
        Assert.True(b.Navigation.SceneObject.ActiveSelf);

        b.Kill(joko);
        // A new target is set after the death. If the old routine were still running, it could
        // clear or replace this target within the next 1.1 s.
        b.Navigation.SetTarget(b.Player.Transform);
        b.Run(1.1f);
        Assert.Same(b.Player.Transform, b.Navigation.target);
    }

    [Fact]
    public void A_load_during_play_replaces_the_managers_set_and_the_board_follows_it_so_no_completion_is_lost()
    {
        using var b = new BountyWorld();
        b.Kill(b.Choose("Joko"));
        // Saving and loading in the same world gives the manager a new set. A board that kept the
        // old one would add Budi there, and the completion would be missing from the next save.
        b.Saves.SaveGame();
        b.Saves.LoadGame();

        b.Board.currentBountyIndex = 0;
        b.Board.UpdateBountyUI();
        Assert.False(b.Select.Interactable);

        b.Kill(b.Choose("Budi"));
        Assert.Equal(["Joko", "Budi"], b.World.Saves!.Load<List<string>>("completedBounties", [], "gameSave.es3"));
        // Equal contents are not enough here: both must hold the same object, or later additions
        // would drift apart.
        Assert.Same(b.Saves.completedBounties, b.Board.CompletedBounties);
    }

    [Fact]
    public void Completions_and_the_reward_survive_a_save_a_new_world_and_a_second_load()
    {
        // The test owns this folder, so disposing the first world leaves the saves in place for
        // the second.
        var folder = Path.Combine(Path.GetTempPath(), "fi-bounty-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var b = new BountyWorld(folder: folder))
            {
                b.Kill(b.Choose("Siti"));
                // A death through health stores the name but not the money, so the 300 needs this
                // full save to be there after the restart.
                b.Saves.SaveGame();
            }

            // This world is disposed at the end of the try block, so its stores are closed before
            // the folder is deleted in finally.
            using var again = new BountyWorld(folder: folder);
            again.Board.currentBountyIndex = 2;
            again.Board.UpdateBountyUI();
            // No load has been called by the test yet; building the world already restored the
            // completed names and the money.
            Assert.False(again.Select.Interactable);
            Assert.Equal(300, again.Stats.totalMoney);

            again.Saves.LoadGame();
            again.Board.UpdateBountyUI();
            Assert.False(again.Select.Interactable);
            Assert.Contains("Siti", again.Board.CompletedBounties);

            // A completed name cannot be spawned again, even by calling select directly.
            var mark = again.Mark;
            again.Board.SelectCurrentBounty();
            Assert.Empty(again.World.FindAllWithTag("Enemy"));
            Assert.Contains("Info: Buronan Siti sudah selesai dan tidak bisa dipilih lagi.", again.LogSince(mark));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_criminal_removed_without_a_death_event_can_be_chosen_again()
    {
        using var b = new BountyWorld();
        var joko = b.Choose("Joko");
        // Destroying the object goes around its health, so no death is reported. The board must
        // still release the name, or it would stay refused as active.
        b.World.Destroy(joko);
        b.Step();

        var again = b.Choose("Joko");
        Assert.NotSame(joko, again);
        Assert.True(again.IsAlive());
    }

    [Fact]
    public void Leaving_the_officer_hides_the_button_but_leaves_an_open_panel_open()
    {
        using var b = new BountyWorld();
        // This is the centre of the officer's trigger; z = -50 further down is 20 units away and
        // well outside it.
        b.Player.Transform.Position = new Vector3(0f, 0f, -30f);
        b.Run(0.1f);
        Assert.True(b.Interact.SceneObject.ActiveSelf);
        b.Interact.Click();
        b.Player.Transform.Position = new Vector3(0f, 0f, -50f);
        b.Run(0.1f);
        Assert.False(b.Interact.SceneObject.ActiveSelf);
        Assert.True(b.Panel.ActiveSelf);
    }

    /// <summary>
    /// After the label, a row holds the names, the counts of templates, portraits and spawn points,
    /// whether templates carry their parts, and the expected log line.
    /// </summary>
    public static TheoryData<string, string[], int, int, int, bool, string> BadBoards => new()
    {
        { "no names", [], 0, 0, 1, true, "Warning: PoliceNPC: the wanted list is empty; there is nothing to select." },
        { "no templates", ["Joko"], 0, 1, 1, true, "Error: Tidak ada prefab buronan yang tersedia!" },
        { "no spawn points", ["Joko"], 1, 1, 0, true, "Error: PoliceNPC: no spawn point for Joko; nothing was spawned." },
        { "too few portraits", ["Joko", "Budi"], 2, 1, 1, true, "Warning: PoliceNPC: no portrait for Budi; the board has 1 for 2 names." },
        { "template without its parts", ["Joko"], 1, 1, 1, false, "Warning: PoliceNPC: the criminal Joko has no HealthComponent; its death cannot complete the bounty." },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void A_board_missing_a_piece_writes_a_line_and_throws_nothing(string what, string[] names, int templates, int portraits, int points, bool parts, string line)
    {
        Assert.NotEmpty(what);
        using var b = new BountyWorld(names, templates, portraits, points, templateParts: parts);
        var mark = b.Mark;
        // The last name is the one that lacks a portrait when there are 1 for 2. Math.Max turns
        // the -1 of an empty list into 0.
        b.Board.currentBountyIndex = Math.Max(0, names.Length - 1);
        b.Board.UpdateBountyUI();
        b.Board.SelectCurrentBounty();
        b.Step();
        Assert.Contains(line, b.LogSince(mark));
        // An exception may be caught and logged without reaching the test, so the error lines are
        // searched for one as well.
        Assert.DoesNotContain(b.World.Log.Lines(LogLevel.Error), l => l.Contains("threw", StringComparison.OrdinalIgnoreCase) || l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_success_notification_only_logs()
    {
        using var b = new BountyWorld();
        var mark = b.Mark;
        b.Board.ShowSuccessNotification();
        Assert.Equal(["Info: ✅ Success: Buronan berhasil ditangkap atau dieliminasi!"], b.LogSince(mark));
    }

    [Fact]
    public void A_criminal_killed_through_its_health_is_not_paid_again_by_its_own_death()
    {
        using var b = new BountyWorld();
        var joko = b.Choose("Joko");
        b.Kill(joko);
        // The bounty keeps a health of its own, so this hit is a second death for the same
        // criminal. It removes the body well before the usual delay but must not add to the 300.
        joko.Get<GameBounty>()!.TakeDamage(100);
        b.Run(0.5f);
        Assert.Equal(300, b.Stats.totalMoney);
        Assert.False(joko.IsAlive());
    }
}
