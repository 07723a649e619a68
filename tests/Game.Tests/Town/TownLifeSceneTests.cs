/*
 * Plays the town's daily life and the intro in full scenes: walkers, townspeople who speak,
 * shopkeepers, the tutorial and the opening dialog. Town loads the town scene with scripted input
 * and steps it until its objects have started; the intro tests load their own scene instead. The
 * tests then move the player, click buttons or send console commands, and step the world before
 * they look at the result. Only the tutorial test opens the stores, because it needs a saved
 * preference to survive from one load of the town to the next.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Content.Intro;
using FortuneIsland.Content.Town;
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Town;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Town;

public sealed class TownLifeSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets a folder name of its
    /// own and tests cannot read one another's saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-townlife-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that open no stores leave no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private World Town(bool stores)
    {
        var world = Simulator.CreateWorld(1);
        world.Input.Device = new ScriptedInput();
        if (stores)
        {
            // Opened before the scene loads, so that the preferences are there while the town is
            // being built. With writeBehind off, saving is not left to run in the background.
            world.OpenStores(new UserDirectories(_folder, Path.Combine(_folder, "config"), Path.Combine(_folder, "logs")), writeBehind: false);
        }

        world.Scenes.Load(TownScene.Name);
        world.Step(Dt, 6);
        return world;
    }

    [Fact]
    public void Walkers_keep_to_their_pavements_and_move_while_far_chatters_stay_hidden()
    {
        var world = Town(stores: false);
        // The tag picks out the townspeople, in case something else in the town follows waypoints
        // too.
        var walkers = world.FindAll<NPCWaypoint>().Where(w => w.CompareTagOf(TownLifeBuilder.TownspersonTag)).ToList();
        Assert.True(walkers.Count >= 40);
        var start = walkers.Select(w => w.Transform.Position).ToList();
        world.Run(5f);
        for (var i = 0; i < walkers.Count; i++)
        {
            var p = walkers[i].Transform.Position;
            // Five seconds at 0.7 to 1.8 units a second. This is the straight line from the start,
            // so a walker who has turned a corner shows less than it walked.
            Assert.InRange(Vector3.Distance(p, start[i]), 3.5f, 9f);

            // On the pavement ring of a block: between the lots and the kerb.
            var column = (int)MathF.Floor((p.X + TownLayout.GridHalf) / TownLayout.StreetSpacing);
            var row = (int)MathF.Floor((p.Z + TownLayout.GridHalf) / TownLayout.StreetSpacing);
            var local = p - TownLayout.BlockCentre(column, row);
            // The larger of the two offsets is the same all the way round a square. A walker at
            // (22.5, -10) from the block's centre is on ring 22.5, within the pavement.
            var ring = MathF.Max(MathF.Abs(local.X), MathF.Abs(local.Z));
            Assert.InRange(ring, 21.9f, 24.9f);
        }

        // The harbor front's chatters wait hidden until the player comes.
        var console = ConsoleSession.Attach(world);
        var count = console.Submit("npc count").Lines.Single();
        // The last number may not start with 0, so the pattern also demands at least one hidden
        // townsperson.
        Assert.Matches(@"^npc count = \d+ \(\d+ shown, [1-9]\d* hidden\)$", count);
        Assert.Empty(world.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_townsperson_waves_and_speaks_when_the_player_walks_up()
    {
        var world = Town(stores: false);
        var market = world.FindAll<NPCSpawner>().Single(s => Vector3.Distance(s.Transform.Position, TownLayout.MarketCentre) < 1f);
        // Some of the spawner's people may still be hidden. A shown one is needed, since the test
        // is about how it reacts.
        var person = market.spawnedNPCs.First(p => p!.ActiveSelf)!;
        var player = world.FindByName(TownScene.PlayerName)!;
        player.Transform.Position = person.Transform.Position + new Vector3(1.5f, 0f, 0f);
        world.Run(0.3f);
        Assert.Equal(CharacterAnimator.Talk, person.Get<CharacterAnimator>()!.Playing);
        var bubble = person.Transform.Find("Bubble")!.SceneObject;
        Assert.True(bubble.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(bubble.Get<FortuneIsland.Platform.Rendering.WorldText>()!.Text));
        // About 11.5 units away now, far enough for the bubble to close.
        player.Transform.Position += new Vector3(10f, 0f, 0f);
        world.Run(0.3f);
        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void Walking_up_to_a_townsperson_opens_no_shop_while_a_shopkeeper_still_does()
    {
        var world = Town(stores: false);
        var market = world.FindAll<NPCSpawner>().Single(s => Vector3.Distance(s.Transform.Position, TownLayout.MarketCentre) < 1f);
        var person = market.spawnedNPCs.First(p => p!.ActiveSelf)!;
        var player = world.FindByName(TownScene.PlayerName)!;
        var interaction = player.Get<FortuneIsland.Game.Property.PlayerInteraction>()!;
        player.Transform.Position = person.Transform.Position + new Vector3(1.5f, 0f, 0f);
        world.Run(0.3f);
        Assert.True(person.Transform.Find("Bubble")!.SceneObject.ActiveSelf);
        // The townsperson has noticed the player, as the open bubble shows, yet the shop logic
        // must not count it as an NPC.
        Assert.False(interaction.isNearNPC);
        Assert.False(interaction.shopUI!.ActiveSelf);
        Assert.DoesNotContain(world.Log.Lines(LogLevel.Info), l => l.Contains("Pemain dekat NPC", StringComparison.Ordinal));

        // Every "NPC" in the town is a shopkeeper, and walking up to one shows its shop.
        var npcs = world.FindAllWithTag("NPC", includeInactive: true);
        // Assert.All passes on an empty list, so this keeps the next check from proving nothing.
        // It also guards the use of npcs[0].
        Assert.NotEmpty(npcs);
        Assert.All(npcs, o => Assert.NotNull(o.Get<FortuneIsland.Game.Property.NPCShop>()));
        player.Transform.Position = npcs[0].Transform.Position + new Vector3(1f, 0f, 0f);
        world.Run(0.3f);
        Assert.True(interaction.isNearNPC);
        Assert.True(interaction.shopUI.ActiveSelf);
    }

    [Fact]
    public void The_first_start_shows_the_tutorial_with_the_controls_held_and_hands_them_back_once_read()
    {
        var world = Town(stores: true);
        var tutorial = world.FindAll<DialogManager>().Single();
        var player = world.FindAll<PlayerCharacter>().Single();
        Assert.False(player.ControlsEnabled);
        Assert.True(tutorial.dialogBox!.ActiveSelf);

        var next = world.FindAll<Button>().Single(b => b.Caption == "Next" && b.IsShown);
        // Starts at 1 because the first line is already on screen. With four lines, three clicks
        // reach the last one, and the console command below then closes it. The controls must stay
        // held until that moment.
        for (var i = 1; i < IntroTexts.Tutorial.Length; i++)
        {
            next.Click();
            Assert.False(player.ControlsEnabled);
        }

        var reply = ConsoleSession.Attach(world).Submit("dialog next");
        Assert.Equal(["dialog 'Tutorial' finished; the controls are back"], reply.Lines);
        Assert.True(player.ControlsEnabled);
        Assert.False(tutorial.dialogBox.ActiveSelf);
        // The finished tutorial is recorded in the preferences, and that is what lets the second
        // load below skip it.
        Assert.Equal(1, world.Preferences!.GetInt(TownLifeBuilder.TutorialDoneKey));

        // The next start goes straight to the game.
        world.Scenes.Load(TownScene.Name);
        world.Step(Dt, 3);
        Assert.Empty(world.FindAll<DialogManager>());
        Assert.True(world.FindAll<PlayerCharacter>().Single().ControlsEnabled);
        // Closed here, before Dispose deletes the folder they write to.
        world.CloseStores();
    }

    [Fact]
    public void The_intro_talks_through_its_lines_left_and_right_and_then_opens_the_town()
    {
        var world = Simulator.CreateWorld(1);
        world.Scenes.Load(IntroScene.Name);
        world.Step(Dt);
        var dialog = world.FindAll<SeparatedDialogSystem>().Single();
        var left = world.FindByName("Left dialog box", includeInactive: true)!;
        var right = world.FindByName("Right dialog box", includeInactive: true)!;
        Assert.True(left.ActiveSelf);
        Assert.False(right.ActiveSelf);
        var sawRight = false;
        // The limit is 5400 frames, 90 seconds of play, so a dialog that gets stuck fails the test
        // instead of hanging it.
        for (var i = 0; i < 60 * 90 && world.Scenes.ActiveScene == IntroScene.Name; i++)
        {
            world.Step(Dt);
            // The step that opens the town removes the intro's objects, so ActiveSelf is read only
            // on boxes that are still alive.
            Assert.False(left.IsAlive() && right.IsAlive() && left.ActiveSelf && right.ActiveSelf);
            sawRight |= right.IsAlive() && right.ActiveSelf;
        }

        Assert.True(sawRight);
        Assert.True(dialog.Finished);
        Assert.Equal(TownScene.Name, world.Scenes.ActiveScene);
    }

    [Fact]
    public void Skipping_the_intro_opens_the_town_at_once()
    {
        var world = Simulator.CreateWorld(1);
        world.Scenes.Load(IntroScene.Name);
        world.Step(Dt, 2);
        var console = ConsoleSession.Attach(world);
        Assert.Equal(["dialog 'Intro dialog' line 1 of 8"], console.Submit("dialog next").Lines);
        Assert.Equal(["dialog 'Intro dialog' finished"], console.Submit("dialog skip").Lines);
        world.Step(Dt, 2);
        Assert.Equal(TownScene.Name, world.Scenes.ActiveScene);
        // The console belongs to the world and not to the scene, so it still answers after the
        // change, now with a refusal.
        var reply = console.Submit("dialog skip");
        Assert.False(reply.Ok);
        Assert.Equal(["no conversation is running"], reply.Lines);
    }
}

internal static class TagOf
{
    public static bool CompareTagOf(this Behaviour b, string tag) => b.SceneObject.CompareTag(tag);
}
