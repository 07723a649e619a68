using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Money;
using FortuneIsland.Kit.Cameras;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Property;

/// <summary>
/// The gangway of the big boat. It offers the passage to a player who carries the harbor's
/// required money (the harbor's own test, so the two never disagree); boarding takes the player
/// aboard, the boat sails out, and the ending scene opens with the voyage recorded.
/// </summary>
public sealed class BoatBoarding : Behaviour
{
    private bool _playerHere;
    private bool _sailing;

    /// <summary>The harbor whose money test the passage uses.</summary>
    public HarborAccess? Harbor { get; set; }

    /// <summary>The board button, shown while a player who may board stands here.</summary>
    public SceneObject? BoardButton { get; set; }

    /// <summary>The boat that sails away.</summary>
    public Transform? Boat { get; set; }

    public DayNightCycleWithFogAndClock? Clock { get; set; }

    public ThirdPersonCamera? CameraRig { get; set; }

    /// <summary>The scene of the ending.</summary>
    public string EndingScene { get; set; } = "Scene2";

    public float SailSeconds { get; set; } = 5f;

    public Vector3 SailVelocity { get; set; } = new(0f, 0f, -9f);

    public bool IsSailing => _sailing;

    /// <summary>Boards the player when the money allows, else shows the harbor's refusal.</summary>
    public void Board()
    {
        if (_sailing)
        {
            return;
        }

        var stats = PlayerStats.Instance;
        if (!Harbor.IsAlive())
        {
            Log.Error("HarborAccess not found; the boat does not sail.");
            return;
        }

        if (!Harbor.HasAccess(stats))
        {
            Log.Info("Akses ditolak: Uang tidak cukup!");
            Harbor.ShowNotification("You need 10 million dollars to get out of here by taking a big boat to the government center. If you don't have it, don't try to break through.!");
            return;
        }

        _sailing = true;
        SetButton(false);
        var played = 0.0;
        var day = 1;
        if (Clock.IsAlive())
        {
            played = Math.Max(0.0, Clock.timeElapsed - (Clock.dayDuration * 0.5));
            day = Clock.currentDay;
        }

        VoyageRecord.Leave(World, new VoyageRecord(stats!.totalMoney, day, played));
        Log.Info("The big boat leaves for CAPITAL City.");
        StartRoutine(Sail(stats.SceneObject));
    }

    protected override void OnFrame()
    {
        if (!_sailing)
        {
            SetButton(_playerHere && Harbor.IsAlive() && Harbor.HasAccess(PlayerStats.Instance));
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            _playerHere = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            _playerHere = false;
        }
    }

    private void SetButton(bool shown)
    {
        if (BoardButton.IsAlive() && BoardButton.ActiveSelf != shown)
        {
            BoardButton.SetActive(shown);
        }
    }

    private IEnumerable<Wait> Sail(SceneObject player)
    {
        // The player is aboard: out of the town, the camera on the boat.
        player.SetActive(false);
        if (CameraRig.IsAlive() && Boat.IsAlive())
        {
            CameraRig.Follow(Boat, 40f);
        }

        var left = SailSeconds;
        while (left > 0f)
        {
            if (Boat.IsAlive())
            {
                Boat.Position += SailVelocity * Time.DeltaTime;
            }

            left -= Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        World.Scenes.Load(EndingScene);
    }
}
