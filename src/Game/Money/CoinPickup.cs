using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Money;

/// <summary>A money coin: drawn to the player from 20 units away, paid into the carried money on touch.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class CoinPickup : Behaviour
{
    private const float PullDistance = 20f;

    public int coinValue = 1;
    public float suctionSpeed = 5f;
    public Transform? player;
    public bool isBeingAbsorbed;

    protected override void OnStart() => player = World.FindWithTag("Player")?.Transform;

    protected override void OnFrame()
    {
        if (!player.IsAlive())
        {
            return;
        }

        // Where the coin and the player are is worked out once a frame.
        var position = Transform.Position;
        var target = player.Position;
        if (!isBeingAbsorbed && Vector3.Distance(position, target) < PullDistance)
        {
            isBeingAbsorbed = true;
        }

        if (isBeingAbsorbed)
        {
            var t = Math.Clamp(suctionSpeed * Time.DeltaTime, 0f, 1f);
            Transform.Position = Vector3.Lerp(position, target, t);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        PlayerStats.Instance?.AddMoney(coinValue);
        Destroy(SceneObject);
    }
}
