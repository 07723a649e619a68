using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// On an air-drop bomb: its first touch of the ground (an object tagged "Terrain") sets off the
/// manager's explosion, hides the bomb and has the manager drop it again a few seconds later.
/// A bomb that lies unexploded (on a roof, on a car) for longer than the manager's
/// <see cref="AirDropManager.UnexplodedLifetime"/> is taken back into the same cycle.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class AirDropTrigger : Behaviour
{
    public const string TerrainTag = "Terrain";

    public AirDropManager? manager;
    public AudioClip? explosionSound;
    public bool hasExploded;

    // The bomb's body, looked up once (it is added after the template is built).
    private RigidBody? _body;

    /// <summary>How many times the manager has retired this bomb: a wait begun before a retirement ends quietly.</summary>
    internal int Retirements { get; set; }

    /// <summary>Seconds this bomb has been falling or lying since it was last released or dropped again.</summary>
    public float UnexplodedTime { get; internal set; }

    protected override void OnContact(Contact contact)
    {
        if (hasExploded || !contact.Other.IsAlive() || !contact.Other.SceneObject.CompareTag(TerrainTag))
        {
            return;
        }

        hasExploded = true;
        Log.Info("[AIRDROP] Tumbukan terdeteksi, men-trigger ledakan!");
        var position = Transform.Position;
        var owner = manager;
        if (owner.IsAlive())
        {
            owner.Explode(position);
        }
        else
        {
            Log.Error("[AIRDROP] Manager tidak ditemukan!");
        }

        if (explosionSound is not null)
        {
            Log.Info("[AIRDROP] Memutar suara ledakan...");
            World.Audio.PlayAtPoint(explosionSound, position);
        }
        else
        {
            Log.Error("[AIRDROP] Tidak ada suara ledakan yang ditetapkan di Inspector!");
        }

        SceneObject.SetActive(false);
        if (owner.IsAlive())
        {
            owner.RespawnAirdrop(this);
        }
    }

    protected override void OnFrame()
    {
        // Only a released bomb counts: a hanging one is kinematic.
        var owner = manager;
        if (hasExploded || !owner.IsAlive() || owner.UnexplodedLifetime <= 0f)
        {
            return;
        }

        var body = _body;
        if (!body.IsAlive())
        {
            body = _body = SceneObject.Get<RigidBody>();
        }

        if (body is null || body.IsKinematic)
        {
            return;
        }

        UnexplodedTime += Time.DeltaTime;
        if (UnexplodedTime >= owner.UnexplodedLifetime)
        {
            // Lost on a roof or under a car: it never touched the ground, so it goes round again.
            hasExploded = true;
            SceneObject.SetActive(false);
            owner.RespawnAirdrop(this);
        }
    }
}
