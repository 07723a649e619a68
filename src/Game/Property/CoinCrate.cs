using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>A crate of coins from the shop: bursts into its coins in a ring around it and is gone.</summary>
public sealed class CoinCrate : Behaviour
{
    public Template? Coin { get; set; }

    public int Coins { get; set; } = 50;

    public float Radius { get; set; } = 3f;

    protected override void OnStart()
    {
        var centre = Transform.Position;
        for (var i = 0; i < Coins; i++)
        {
            var angle = i * 2.39996f;
            var r = Radius * MathF.Sqrt((i + 0.5f) / Math.Max(Coins, 1));
            Spawn(Coin, centre + new Vector3(MathF.Cos(angle) * r, 0.6f, MathF.Sin(angle) * r), Quaternion.Identity);
        }

        Destroy(SceneObject, 0.5f);
    }
}
