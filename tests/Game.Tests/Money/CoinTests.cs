/*
 * Covers two separate kinds of coin. CoinPickup is drawn towards the object tagged Player and pays
 * its value into PlayerStats, tested in a MoneyWorld. Koin adds one to the shared Pengaturancoin
 * counter, which shows the count and, from the target on, a timed message with a sound; the nested
 * Counter builds that scene with its labels and clip. Time advances only through Step, so delays
 * are measured in steps.
 */
using System.Numerics;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Money;

public class CoinTests
{
    /// <summary>
    /// At 0.01 seconds a step, 100 steps make one second, which is how the step counts below turn
    /// into delays.
    /// </summary>
    private const float Dt = 0.01f;

    /// <summary>
    /// The player stands at the origin and the coin on the x axis, so 19 and 21 fall on either side
    /// of the 20-unit limit.
    /// </summary>
    [Theory]
    [InlineData(19f, true)]
    [InlineData(21f, false)]
    public void A_money_coin_moves_only_once_the_player_is_within_twenty_units(float distance, bool moves)
    {
        var m = new MoneyWorld();
        m.Stats.SceneObject.Tag = "Player";
        var coin = m.World.CreateObject("Coin", new Vector3(distance, 0f, 0f), Quaternion.Identity).Add(new CoinPickup());
        m.World.Step(Dt, 2);
        Assert.Equal(moves, coin.isBeingAbsorbed);
        Assert.Equal(moves, coin.Transform.Position.X < distance);
    }

    [Fact]
    public void A_pulled_coin_closes_five_percent_a_frame_and_follows_the_player_who_walks_away()
    {
        var m = new MoneyWorld();
        m.Stats.SceneObject.Tag = "Player";
        var coin = m.World.CreateObject("Coin", new Vector3(10f, 0f, 0f), Quaternion.Identity).Add(new CoinPickup());
        m.World.Step(Dt);
        m.World.Step(Dt);
        // Each step removes 5 percent of the remaining gap: 10 becomes 9.5, then 9.025.
        Assert.Equal(10f * 0.95f * 0.95f, coin.Transform.Position.X, 4);

        // The player is now far outside the 20 units, yet the coin keeps coming, so the range
        // matters only for starting the pull. From 9.025 the gap is 190.975, and 5 percent of it
        // brings the coin to about 18.574.
        m.Stats.Transform.Position = new Vector3(200f, 0f, 0f);
        var before = coin.Transform.Position.X;
        m.World.Step(Dt);
        Assert.Equal(before + ((200f - before) * 0.05f), coin.Transform.Position.X, 3);
    }

    [Fact]
    public void Touching_a_money_coin_pays_its_value_and_removes_it_while_other_tags_leave_it()
    {
        var m = new MoneyWorld(startingMoney: 4);
        // Contacts come from the physics simulation in this test, so the colliders and bodies must
        // really overlap.
        m.World.UsePhysics();
        var player = m.Stats.SceneObject;
        player.Tag = "Player";
        player.Transform.Position = new Vector3(0f, 1f, -10f);
        player.Add(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        player.Add(new RigidBody { IsKinematic = true });
        var dog = m.World.CreateObject("Dog", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        dog.Add(new SphereCollider { Radius = 0.5f });
        dog.Add(new RigidBody { IsKinematic = true });
        var coinObject = m.World.CreateObject("Coin", new Vector3(0f, 1f, 0f), Quaternion.Identity);
        coinObject.Add(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        // The player waits 10 units away, within pulling range; zero suction keeps the coin in
        // place, overlapping only the dog until the player is moved onto it.
        coinObject.Add(new CoinPickup { coinValue = 25, suctionSpeed = 0f });
        m.World.Step(Dt, 3);
        Assert.False(coinObject.IsDestroyed);

        player.Transform.Position = new Vector3(0f, 1f, 0f);
        m.World.Step(Dt, 3);
        Assert.True(coinObject.IsDestroyed);
        // The 4 at the start plus the coin's 25.
        Assert.Equal(29, m.Stats.totalMoney);
        Assert.Equal("$29", m.Label.Text);
        Assert.Equal(1, m.TillPlays);
    }

    private sealed class Counter
    {
        public static readonly AudioClip Fanfare = new("fanfare", 8000, new float[80]);

        public Counter(int target = 30)
        {
            World = new World();
            World.MakeCurrent();
            Count = World.CreateObject("Count").Add(new Label());
            // The leftover text lets a test see that the counter empties the message when it
            // starts.
            Note = World.CreateObject("Note").Add(new Label { Text = "leftover" });
            Coins = World.CreateObject("Counter").Add(new Pengaturancoin { targetCoin = target, coinText = Count, notificationText = Note, notificationSound = Fanfare });
            World.Step(Dt);
        }

        public World World { get; }

        public Label Count { get; }

        public Label Note { get; }

        public Pengaturancoin Coins { get; }

        /// <summary>
        /// Plays are matched by clip name, so other sounds in the world are not counted.
        /// </summary>
        public int Fanfares => World.Audio.Played.Count(p => p.Clip == Fanfare.Name);
    }

    [Fact]
    public void The_counter_starts_showing_zero_with_an_empty_message()
    {
        var c = new Counter();
        Assert.Equal("Coin: 0", c.Count.Text);
        Assert.Equal(string.Empty, c.Note.Text);
        // The fixture assigns no audio source, so the counter has to obtain one itself.
        Assert.NotNull(c.Coins.audioSource);
        Assert.Same(c.Coins, Pengaturancoin.instance);
    }

    [Fact]
    public void The_target_coin_announces_for_three_seconds_with_a_sound_and_every_later_coin_again()
    {
        var c = new Counter(target: 3);
        c.Coins.TambahCoin(1);
        c.Coins.TambahCoin(1);
        Assert.Equal(string.Empty, c.Note.Text);
        c.Coins.TambahCoin(1);
        Assert.Equal("Coin: 3", c.Count.Text);
        Assert.Equal("Coin sudah terkumpul!", c.Note.Text);
        Assert.Equal(1, c.Fanfares);
        // After 2.9 seconds the message must still stand; the next 15 steps take it to 3.05, past
        // the three-second removal.
        c.World.Step(Dt, 290);
        Assert.Equal("Coin sudah terkumpul!", c.Note.Text);
        c.World.Step(Dt, 15);
        Assert.Equal(string.Empty, c.Note.Text);

        // The fourth coin is beyond the target of 3 and still announces, so reaching the target is
        // not a one-time event.
        c.Coins.TambahCoin(1);
        Assert.Equal(("Coin: 4", "Coin sudah terkumpul!", 2), (c.Count.Text, c.Note.Text, c.Fanfares));
    }

    [Fact]
    public void A_removal_left_from_an_earlier_coin_clears_a_later_message_early()
    {
        var c = new Counter(target: 1);
        c.Coins.TambahCoin(1);
        // The first message is due for removal at 3 seconds and the second coin arrives at 2. At
        // 3.05 the second message is only 1.05 seconds old, but the first removal has already
        // cleared it.
        c.World.Step(Dt, 200);
        c.Coins.TambahCoin(1);
        c.World.Step(Dt, 105);
        Assert.Equal(string.Empty, c.Note.Text);
    }

    [Fact]
    public void A_collectible_coin_counts_one_for_the_player_only_and_a_second_counter_removes_itself()
    {
        var c = new Counter();
        var koin = c.World.CreateObject("Koin").Add<Koin>();
        var stranger = c.World.CreateObject("Stranger").Add(new SphereCollider());
        var player = c.World.CreateObject("Player").Add(new SphereCollider());
        player.SceneObject.Tag = "Player";
        // The stranger goes first, because the player's touch destroys the coin.
        c.World.SendTriggerEnter(koin.SceneObject, stranger);
        Assert.Equal(0, c.Coins.totalCoin);
        c.World.SendTriggerEnter(koin.SceneObject, player);
        c.World.Step(Dt);
        Assert.Equal(1, c.Coins.totalCoin);
        Assert.True(koin.SceneObject.IsDestroyed);

        // The static instance is already taken, so the newcomer destroys its own object and the
        // first counter stays in charge.
        var second = c.World.CreateObject("Second").Add(new Pengaturancoin());
        c.World.Step(Dt);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(c.Coins, Pengaturancoin.instance);
    }
}
