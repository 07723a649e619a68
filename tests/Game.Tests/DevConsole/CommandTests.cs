/*
 * Feeds lines to the developer console as a player would type them, and checks both the reply and
 * what it did to a small world. Each test builds its own ConsoleWorld, sends text through its Run
 * and reads the reply's Lines and Ok, then looks at the player, bank, clock, field or input
 * directly. Some commands act at once, while typed text and key presses arrive with the next
 * frame, so those tests call Step before they look. Refused commands share one table and one test,
 * and completion is tested on a CommandRegistry alone, with no world.
 */
using System.Numerics;
using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Tests.DevConsole;

public class CommandTests
{
    /// <summary>
    /// Each row pairs a typed line with the single line it must be answered with. Several rows
    /// depend on the player carrying 10: taking 11 is refused as more than that, and adding
    /// 2147483638 would make 2147483648, one above the largest 32-bit integer. Near misses such as
    /// 'Dumy' or 'hepl' get a suggestion, while 'Nowhere' or 'fly' get none.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "", "empty command (try help)" },
        { "fly", "unknown command 'fly' (try help)" },
        { "money", "money: usage: money add N | money set N" },
        { "money add", "money: usage: money add N | money set N" },
        { "money grow 5", "money: usage: money add N | money set N" },
        { "money add 1,000", "money: '1,000' is not a whole number" },
        { "money add 2.5", "money: '2.5' is not a whole number" },
        { "money add 2147483648", "money: '2147483648' is outside the 32-bit range (-2147483648 to 2147483647)" },
        { "money set -1", "money: the money cannot be set below 0" },
        { "money add -11", "money: cannot take 11, the player carries only 10" },
        { "money add 2147483638", "money: the player cannot carry more than 2147483647" },
        { "bank set -5", "bank: the balance cannot be set below 0" },
        { "bank add 5", "bank: usage: bank set N" },
        { "day set 0", "day: the day must be from 1 to 100000, not 0" },
        { "day set two", "day: 'two' is not a whole number" },
        { "time set 24:00", "time: '24:00' is not a time of day HH:MM (00:00 to 23:59)" },
        { "time set 7:5", "time: '7:5' is not a time of day HH:MM (00:00 to 23:59)" },
        { "time set 12", "time: '12' is not a time of day HH:MM (00:00 to 23:59)" },
        { "timescale -1", "timescale: the time scale must be from 0 to 100, not -1" },
        { "timescale 0,5", "timescale: '0,5' is not a number" },
        { "timescale NaN", "timescale: 'NaN' is not a number" },
        { "teleport", "teleport: usage: teleport NAME-OR-TAG | teleport X Y Z" },
        { "teleport Nowhere", "teleport: no object named or tagged 'Nowhere'" },
        { "teleport Player", "teleport: that is the player" },
        { "teleport Bnak sign", "teleport: no object named or tagged 'Bnak sign'; did you mean 'Bank sign'?" },
        { "heal Dumy", "heal: no object named or tagged 'Dumy'; did you mean 'Dummy'?" },
        { "teleport 1e15 0 0", "teleport: (1000000000000000, 0, 0) is beyond the edge of the world (each coordinate from -100000 to 100000)" },
        { "teleport 0 1e18 0", "teleport: (0, 1000000000000000000, 0) is beyond the edge of the world (each coordinate from -100000 to 100000)" },
        { "objects Dragon", "objects: no object's name or tag holds 'Dragon'" },
        { "hepl", "unknown command 'hepl'; did you mean 'heal' or 'help'? (try help)" },
        { "damage", "damage: usage: damage N [TARGET]" },
        { "damage 0", "damage: the damage must be above 0, not 0" },
        { "damage ten", "damage: 'ten' is not a number" },
        { "heal Ghost", "heal: no object named or tagged 'Ghost'" },
        { "kill Bank sign", "kill: 'Bank sign' has no HealthComponent" },
        { "save now", "save: usage: save" },
        { "save", "save: no save store is open" },
        { "load", "load: no save store is open" },
        { "spawn Dragon", "spawn: unknown template 'Dragon' (known: Crate)" },
        { "get", "get: usage: get PATH [TARGET]" },
        { "get wealth", "get: unknown path 'wealth' (known: bank, cash, clock, day, health, money, position, scene, time, timescale)" },
        { "get money Dummy", "get: 'money' takes no target" },
        { "get health Bank sign", "get: 'Bank sign' has no HealthComponent" },
        { "press Play", "press: no shown button reads 'Play'" },
        { "press Hidden", "press: no shown button reads 'Hidden'" },
        { "press Twin", "press: 2 shown buttons read 'Twin'" },
        { "press Locked", "press: the button 'Locked' is not interactable" },
        { "press \"Main menu", "a double quote is not closed" },
        { "key Look", "key: the action 'Look' is not a press (it follows the mouse or a stick)" },
        { "key Warp", "key: unknown action or key 'Warp' (actions: Move, Jump, Sprint, Interact, EnterVehicle, Fire, Cover, Pause, Map, Screenshot, MoveForward, MoveBack, MoveLeft, MoveRight, Property, Guide, Checklist, AirDrops; or a key such as Tab, Enter, Escape, F5, A)" },
        { "key Jmup", "key: unknown action or key 'Jmup'; did you mean 'Jump'? (actions: Move, Jump, Sprint, Interact, EnterVehicle, Fire, Cover, Pause, Map, Screenshot, MoveForward, MoveBack, MoveLeft, MoveRight, Property, Guide, Checklist, AirDrops; or a key such as Tab, Enter, Escape, F5, A)" },
        { "key 5", "key: unknown action or key '5' (actions: Move, Jump, Sprint, Interact, EnterVehicle, Fire, Cover, Pause, Map, Screenshot, MoveForward, MoveBack, MoveLeft, MoveRight, Property, Guide, Checklist, AirDrops; or a key such as Tab, Enter, Escape, F5, A)" },
        { "help fly", "help: unknown command 'fly'" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_command_or_argument_gets_one_line_and_changes_nothing(string line, string message)
    {
        // The money rows of the table are worked out for this starting amount.
        using var w = new ConsoleWorld(money: 10);
        var before = w.Snapshot();
        // Remembered so that only entries logged by this command are searched for errors, not
        // those from building the world.
        var log = w.World.Log.Entries.Count;

        var reply = w.Run(line);

        Assert.False(reply.Ok);
        Assert.Equal([message], reply.Lines);
        // The snapshot is taken on both sides of the command, so a refusal that had already
        // changed part of the state would show.
        Assert.Equal(before, w.Snapshot());
        Assert.DoesNotContain(w.World.Log.Entries.Skip(log), e => e.Level == Platform.Core.LogLevel.Error);
    }

    [Fact]
    public void Money_changes_go_through_the_player_and_keep_the_bank_mirror()
    {
        using var w = new ConsoleWorld(money: 10);

        Assert.Equal(["money = 15"], w.Run("money add 5").Lines);
        // A negative amount takes money away: 10 + 5 - 3 = 12.
        Assert.Equal(["money = 12"], w.Run("money add -3").Lines);
        // The largest 32-bit integer is still accepted; the refusal begins one above it.
        Assert.Equal(["money = 2147483647"], w.Run("money set 2147483647").Lines);
        Assert.Equal(2147483647, w.Bank.CashOnHand);
        Assert.Equal(["money = 0"], w.Run("money set 0").Lines);
        Assert.Equal(0, w.Bank.CashOnHand);
        // The on-screen label must follow as well, not just the stored number.
        Assert.Equal("$0", w.World.FindByName("Money")!.Get<Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void The_bank_balance_is_set_without_touching_the_carried_money()
    {
        using var w = new ConsoleWorld(money: 7);

        Assert.Equal(["bank = 2147483647"], w.Run("bank set 2147483647").Lines);
        Assert.Equal(2147483647, w.Bank.PlayerBalance);
        // Carried money and the bank balance are separate amounts, so the 7 stays.
        Assert.Equal(7, w.Stats.totalMoney);
        Assert.Equal(["bank = 2147483647"], w.Run("get bank").Lines);
    }

    [Fact]
    public void Day_and_time_move_the_clock_and_it_runs_on_from_there()
    {
        using var w = new ConsoleWorld();
        Assert.Equal(["clock = 12:00 PM"], w.Run("get clock").Lines);

        Assert.Equal(["clock = 07:13 AM"], w.Run("time set 07:13").Lines);
        Assert.Equal(["day = 5"], w.Run("day set 5").Lines);
        // Setting the day must leave the time of day where it was.
        Assert.Equal(["clock = 07:13 AM"], w.Run("get clock").Lines);
        Assert.Equal(["clock = 11:59 PM"], w.Run("time set 23:59").Lines);

        // A game minute is 60/1440 s: six frames are 2.4 of them, past midnight, and the day turns once.
        w.Step(6);
        Assert.Equal(["day = 6"], w.Run("get day").Lines);
        // 23:59 plus 2.4 minutes is 1.4 minutes past midnight, and the clock shows whole minutes.
        Assert.Equal(["clock = 12:01 AM"], w.Run("get clock").Lines);
        w.Step(60);
        // Sixty more frames are one second, or 24 game minutes, well short of another midnight, so
        // the day must still be 6.
        Assert.Equal(6, w.Clock.currentDay);
    }

    [Fact]
    public void Timescale_zero_stops_the_clock()
    {
        using var w = new ConsoleWorld();
        Assert.Equal(["timescale = 0"], w.Run("timescale 0").Lines);
        var time = w.Clock.TimeElapsedPrecise;
        // At normal speed these thirty frames would move the clock by 12 game minutes.
        w.Step(30);
        Assert.Equal(time, w.Clock.TimeElapsedPrecise);
        Assert.Equal(["timescale = 2.5"], w.Run("timescale 2.5").Lines);
    }

    /// <summary>
    /// Quotes round a name with spaces are optional. 'Enemy' is no object's name but Dummy's tag,
    /// and the reply gives the name of the object found. Three numbers are taken as a point, with
    /// signs, decimals and exponents: 1e1 is 10.
    /// </summary>
    [Theory]
    [InlineData("teleport Dummy", "teleported to 'Dummy' (3, 0, 4)", 3f, 0f, 4f)]
    [InlineData("teleport Bank sign", "teleported to 'Bank sign' (-2, 0, 7)", -2f, 0f, 7f)]
    [InlineData("teleport \"Bank sign\"", "teleported to 'Bank sign' (-2, 0, 7)", -2f, 0f, 7f)]
    [InlineData("teleport Enemy", "teleported to 'Dummy' (3, 0, 4)", 3f, 0f, 4f)]
    [InlineData("teleport 1.5 -2 1e1", "teleported to (1.5, -2, 10)", 1.5f, -2f, 10f)]
    public void Teleport_finds_a_name_then_a_tag_or_takes_a_point(string line, string reply, float x, float y, float z)
    {
        using var w = new ConsoleWorld();
        Assert.Equal([reply], w.Run(line).Lines);
        Assert.Equal(new Vector3(x, y, z), w.Player.Transform.Position);
    }

    [Fact]
    public void Damage_kill_and_heal_work_on_the_player_or_the_object_named()
    {
        using var w = new ConsoleWorld();
        var deaths = 0;
        // Counts the event itself, so the test sees that a kill from the console raises OnDeath
        // once, as well as emptying the health.
        w.PlayerHealth.OnDeath += () => deaths++;

        // With no target the command acts on the player: 100 - 37.5 = 62.5.
        Assert.Equal(["health = 62.5"], w.Run("damage 37.5").Lines);
        // Words after the amount name the target; Dummy drops by 10 to 40.
        Assert.Equal(["health = 40"], w.Run("damage 10 Dummy").Lines);
        Assert.Equal(["health = 0"], w.Run("kill").Lines);
        Assert.True(w.PlayerHealth.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(["kill: 'Player' is already dead"], w.Run("kill").Lines);
        // Healing brings a dead player back to full health and clears IsDead.
        Assert.Equal(["health = 100"], w.Run("heal").Lines);
        Assert.False(w.PlayerHealth.IsDead);
        // The player's kill and heal must not have touched Dummy, which keeps the 40 from before.
        Assert.Equal(["health = 40"], w.Run("get health Dummy").Lines);
    }

    [Fact]
    public void Save_and_load_put_the_game_back()
    {
        // Stores are needed here: in a world made without them both commands answer that no save
        // store is open.
        using var w = new ConsoleWorld(money: 40, withStores: true);
        // Loading before anything is saved gives a plain reply rather than an exception.
        Assert.Equal(["load: there is no save file gameSave.es3"], w.Run("load").Lines);
        w.Run("bank set 300");
        w.Run("day set 3");
        w.Run("teleport 4 1 2");
        Assert.Equal(["saved to gameSave.es3"], w.Run("save").Lines);

        // Every saved value is now changed, so the checks after the load can only pass if the load
        // wrote it back.
        w.Run("money set 1");
        w.Run("bank set 0");
        w.Run("day set 9");
        w.Run("teleport 0 0 0");
        Assert.Equal(["loaded gameSave.es3"], w.Run("load").Lines);

        Assert.Equal(["money = 40"], w.Run("get money").Lines);
        Assert.Equal(["cash = 40"], w.Run("get cash").Lines);
        Assert.Equal(["bank = 300"], w.Run("get bank").Lines);
        Assert.Equal(["day = 3"], w.Run("get day").Lines);
        Assert.Equal(["position = (4, 1, 2)"], w.Run("get position").Lines);
    }

    [Fact]
    public void Spawn_builds_the_template_in_front_of_the_player()
    {
        using var w = new ConsoleWorld();
        // The player stands at (0, 1, 0), so the crate appears two units ahead along Z, at the
        // same height.
        Assert.Equal(["spawned 'Crate' at (0, 1, 2)"], w.Run("spawn Crate").Lines);
        Assert.Equal(new Vector3(0f, 1f, 2f), w.World.FindByName("Crate")!.Transform.Position);
    }

    [Fact]
    public void Press_clicks_the_shown_button_by_its_caption_in_any_case()
    {
        using var w = new ConsoleWorld();
        Assert.Equal(["pressed 'Main menu'"], w.Run("press Main menu").Lines);
        // Case is ignored when matching, but the reply repeats the caption as the button shows it.
        Assert.Equal(["pressed 'Main menu'"], w.Run("press \"main MENU\"").Lines);
        // Both spellings must have reached the same button's click handler, not just produced a
        // reply.
        Assert.Equal(2, w.Clicks);
    }

    [Fact]
    public void Type_reaches_the_only_shown_field_next_frame_by_its_own_rules()
    {
        using var w = new ConsoleWorld();
        Assert.Equal(["typing '12a3' into 'Amount'"], w.Run("type 12a3").Lines);
        // Typed text waits for the next frame, so the field is still empty although the command
        // has replied.
        Assert.Equal(string.Empty, w.Field.Text);
        w.Step();
        // The field takes digits only and drops the 'a'; the reply above quoted the text as typed,
        // before that rule applied.
        Assert.Equal("123", w.Field.Text);
    }

    [Fact]
    public void Fill_replaces_the_fields_text_at_once_by_its_own_rules_so_a_press_in_the_same_frame_reads_it()
    {
        using var w = new ConsoleWorld();
        // Gives the field earlier text, so the test can tell replacing from appending.
        w.Run("type 414");
        w.Step();
        Assert.Equal("414", w.Field.Text);
        // No Step follows: the reply already shows the field's new content, with 414 gone and the
        // 'x' dropped.
        Assert.Equal(["'Amount' reads '1200'"], w.Run("fill 12x00").Lines);
        Assert.Equal("1200", w.Field.Text);
        Assert.False(w.Run("fill").Ok);
    }

    [Fact]
    public void Key_presses_an_action_for_exactly_one_frame()
    {
        using var w = new ConsoleWorld();
        Assert.Equal(["pressing Jump for a frame"], w.Run("key Jump").Lines);
        // The press begins with the next frame, not when the command runs.
        w.Step();
        Assert.True(w.World.Input.GetActionDown(InputAction.Jump));
        w.Step();
        // One frame later the action is no longer held either, so a console press cannot get
        // stuck.
        Assert.False(w.World.Input.GetAction(InputAction.Jump));

        // Action names match in any case.
        w.Run("key pause");
        w.Step();
        Assert.True(w.World.Input.GetActionDown(InputAction.Pause));
        w.Run("key F5");
        w.Step();
        // F5 is the name of a key, not of an action, so it is looked for with GetKeyDown.
        Assert.True(w.World.Input.GetKeyDown(Key.F5));
    }

    [Fact]
    public void Help_lists_every_command_and_later_behaviours_can_add_theirs()
    {
        using var w = new ConsoleWorld();
        // Added before "help" runs, so its line must appear among the standard commands.
        w.Session.Commands.Register(new EchoCommand());

        var lines = w.Run("help").Lines;
        Assert.Contains("money add N | money set N: add to (N may be negative) or set the money the player carries", lines);
        Assert.Contains("echo TEXT: say it back", lines);
        Assert.Contains("bounty list | bounty spawn NAME | bounty kill [NAME]: the wanted list, spawn a criminal, kill the hunted one", lines);
        // One line for each command, so a command without help text, or one listed twice, would
        // break the count.
        Assert.Equal(w.Session.Commands.Commands.Count(), lines.Count);
        Assert.Contains("objects [TEXT]: list the scene's objects by name and tag (those whose name or tag holds TEXT)", lines);
        Assert.Contains("explode NAME: blow up the car (or other object) named", lines);
        Assert.Equal(["hello there"], w.Run("echo hello there").Lines);
        // A name can be registered once; a second command called "echo" is rejected rather than
        // replacing the first.
        Assert.Throws<ArgumentException>(() => w.Session.Commands.Register(new EchoCommand()));
    }

    [Fact]
    public void Objects_lists_the_scene_by_name_and_tag_and_narrows_by_text()
    {
        using var w = new ConsoleWorld();
        var all = w.Run("objects").Lines;
        // A tag is shown in brackets after the name; an object without one, like the sign below,
        // has no brackets.
        Assert.Contains("Player [Player] at (0, 1, 0)", all);
        Assert.Contains("Bank sign at (-2, 0, 7)", all);
        // The search ignores case, and a count of the matches closes the list.
        Assert.Equal(["Bank account at (0, 0, 0)", "Bank sign at (-2, 0, 7)", "2 objects"], w.Run("objects bank").Lines);
    }

    /// <summary>
    /// Before the first space the candidates are command names; after it they are the words that
    /// command accepts first. "money " with its trailing space therefore offers add and set, and
    /// "get p" narrows the paths to position. No match gives an empty list, not an error.
    /// </summary>
    [Theory]
    [InlineData("mo", "money")]
    [InlineData("ti", "time|timescale")]
    [InlineData("get p", "position")]
    [InlineData("money ", "add|set")]
    [InlineData("key Ju", "Jump")]
    [InlineData("zz", "")]
    public void Completion_offers_commands_then_their_first_words(string typed, string expected)
    {
        // The registry alone is enough: completion needs no running world.
        var registry = CommandRegistry.CreateStandard();
        Assert.Equal(expected, string.Join('|', registry.Complete(typed)));
    }

    /// <summary>
    /// The smallest working command, used to show that one can be added from outside the standard
    /// set.
    /// </summary>
    private sealed class EchoCommand : ConsoleCommand
    {
        public EchoCommand()
            : base("echo", "echo TEXT", "say it back")
        {
        }

        /// <summary>
        /// Null raises no objection to the arguments, so Run goes ahead.
        /// </summary>
        public override string? Check(CommandArgs args) => null;

        /// <summary>
        /// Rest is all the text after the command name, so "hello there" comes back with its space.
        /// </summary>
        public override void Run(CommandContext context, CommandArgs args) => context.Print(args.Rest);
    }
}
