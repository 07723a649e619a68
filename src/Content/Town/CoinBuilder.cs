using System.Numerics;
using FortuneIsland.Content.Sounds;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// Money coins along the streets (a dollar each, and the template a body's burst of coins
/// uses) and the collectible coins, counted on the HUD.
/// </summary>
internal static class CoinBuilder
{
    private static readonly Color Gold = new(1f, 0.8f, 0.16f);
    private static readonly Color GoldRim = new(0.85f, 0.6f, 0.08f);
    private static readonly Color Pink = new(1f, 0.38f, 0.8f);
    private static readonly Color PinkRim = new(0.78f, 0.2f, 0.62f);

    /// <summary>A coin's face: a thick disc standing on its edge with a raised centre, turning slowly.</summary>
    private static void Disc(World world, Transform parent, Color face, Color rim, float startAngle)
    {
        var disc = world.CreateObject("Disc", parent);
        disc.Transform.LocalScale = new Vector3(1.5f, 0.12f, 1.5f);
        disc.Add(new MeshRenderer(PrimitiveShape.Cylinder, rim));
        disc.Add(new Spin { DegreesPerSecond = 140f, StartAngle = startAngle });
        var boss = world.CreateObject("Face", disc.Transform);
        boss.Transform.LocalScale = new Vector3(0.78f, 1.25f, 0.78f);
        boss.Add(new MeshRenderer(PrimitiveShape.Cylinder, face));
    }

    public static Template MoneyCoin(World world) =>
        world.Templates.Find(TownScene.MoneyCoinTemplate) ?? world.Templates.Register(TownScene.MoneyCoinTemplate, static w =>
        {
            var o = w.CreateObject("Coin");
            o.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
            Disc(w, o.Transform, Gold, GoldRim, w.Random.Range(0f, 360f));
            o.Add(new SphereCollider { Radius = 0.8f, IsTrigger = true });
            o.Add(new CoinPickup { coinValue = 1 });
            return o;
        });

    public static void Build(TownContext town)
    {
        var world = town.World;
        var hud = town.Hud;
        var template = MoneyCoin(world);

        // A row of coins along the street east of the start, then a few at every crossing of the centre street.
        for (var i = 0; i < 10; i++)
        {
            world.Spawn(template, new Vector3(40f + (i * 2f), 0.6f, 2f), Quaternion.Identity);
        }

        for (var i = 0; i < TownLayout.StreetCount; i++)
        {
            var line = TownLayout.StreetLine(i);
            world.Spawn(template, new Vector3(2f, 0.6f, line + 20f), Quaternion.Identity);
            world.Spawn(template, new Vector3(line + 20f, 0.6f, -2f), Quaternion.Identity);
        }

        var koins = world.CreateObject("Collectible coins");
        for (var i = 0; i < TownScene.CollectibleCoins; i++)
        {
            // Round the centre and out along the two middle streets.
            var arm = i % 4;
            var step = 12f + (i / 4 * 36f);
            var at = arm switch
            {
                0 => new Vector3(-2.5f, 0.8f, step),
                1 => new Vector3(2.5f, 0.8f, -step),
                2 => new Vector3(step, 0.8f, 2.5f),
                _ => new Vector3(-step, 0.8f, -2.5f),
            };
            var koin = world.CreateObject("Koin " + (i + 1), at, Rotations.Euler(0f, 45f, 0f));
            koin.Transform.SetParent(koins.Transform);
            koin.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            Disc(world, koin.Transform, Pink, PinkRim, i * 37f);
            koin.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
            koin.Add<Koin>();
        }

        world.CreateObject("Coin counter").Add(new Pengaturancoin
        {
            targetCoin = TownScene.CollectibleCoins,
            coinText = hud.Coins,
            notificationText = hud.Note,
            notificationSound = GameSounds.Click,
        });
    }
}
