using System.Globalization;
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Switches an enemy (or any object) off while the player is far: its renderers, colliders and
/// behaviours, collected on start from the object and its active children. It switches off
/// beyond <see cref="deactivationDistance"/> and on again within <see cref="activationDistance"/>;
/// between the two nothing changes. The object itself stays active, so the check goes on.
/// </summary>
/// <remarks>
/// Switching on enables only what this culling switched off: a part that was already off (a
/// wreck's removed wheels, a bought house's disabled door) stays off. Parts destroyed meanwhile
/// are skipped.
/// </remarks>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class DistanceCulling : Behaviour
{
    public const string PlayerTag = "Player";

    public Transform? player;
    public float activationDistance = 50f;
    public float deactivationDistance = 60f;
    public Behaviour[] renderers = [];
    public Collider[] colliders = [];
    public Behaviour[] behaviours = [];
    public bool isActive;

    private bool[] _offRenderers = [];
    private bool[] _offColliders = [];
    private bool[] _offBehaviours = [];

    protected override void OnStart()
    {
        if (player is null)
        {
            var found = World.FindWithTag(PlayerTag);
            if (found is null)
            {
                Log.Error("Player not found! Please assign a Player object or tag a GameObject as 'Player'.");
                return;
            }

            player = found.Transform;
            Log.Info("Player ditemukan: " + found.Name);
        }

        Collect();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Musuh '{0}' diinisialisasi. Total Renderer: {1}, Collider: {2}, Behaviour: {3}", Name, renderers.Length, colliders.Length, behaviours.Length));
    }

    protected override void OnFrame()
    {
        if (!player.IsAlive())
        {
            return;
        }

        var d2 = Vector3.DistanceSquared(player.Position, Transform.Position);
        if (isActive && d2 > deactivationDistance * deactivationDistance)
        {
            SetActiveState(false, MathF.Sqrt(d2));
        }
        else if (!isActive && d2 <= activationDistance * activationDistance)
        {
            SetActiveState(true, MathF.Sqrt(d2));
        }
    }

    private void Collect()
    {
        var all = new List<Behaviour>();
        SceneObject.GetAllInChildren(all);
        var found = (Renderers: new List<Behaviour>(), Colliders: new List<Collider>(), Behaviours: new List<Behaviour>());
        foreach (var b in all)
        {
            switch (b)
            {
                case MeshRenderer or WorldText or LineRenderer or ParticleEffect:
                    found.Renderers.Add(b);
                    break;
                case Collider c:
                    found.Colliders.Add(c);
                    break;
                default:
                    found.Behaviours.Add(b);
                    break;
            }
        }

        renderers = [.. found.Renderers];
        colliders = [.. found.Colliders];
        behaviours = [.. found.Behaviours];
        _offRenderers = new bool[renderers.Length];
        _offColliders = new bool[colliders.Length];
        _offBehaviours = new bool[behaviours.Length];
    }

    private void SetActiveState(bool state, float distance)
    {
        isActive = state;
        Switch(renderers, _offRenderers, state);
        Switch(colliders, _offColliders, state);
        Switch(behaviours, _offBehaviours, state);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Musuh '{0}' {1} pada jarak {2:F2} unit.", Name, state ? "diaktifkan" : "dinonaktifkan", distance));
    }

    private void Switch<T>(T[] parts, bool[] switchedOff, bool on)
        where T : Behaviour
    {
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (!part.IsAlive() || ReferenceEquals(part, this))
            {
                switchedOff[i] = false;
                continue;
            }

            if (on)
            {
                if (switchedOff[i])
                {
                    part.Enabled = true;
                    switchedOff[i] = false;
                }
            }
            else if (part.Enabled)
            {
                part.Enabled = false;
                switchedOff[i] = true;
            }
        }
    }
}
