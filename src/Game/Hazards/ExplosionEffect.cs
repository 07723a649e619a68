using System.Numerics;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// Blows up a car (or anything built like one) once: fire and a bang, burned black panels,
/// loose parts torn off and flung, dead wheels, and the wreck itself flipped and thrown. A car
/// of the kit is wrecked first, which puts its driver out and keeps everyone out after.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ExplosionEffect : Behaviour
{
    public Template? explosionEffectPrefab;
    public AudioClip? explosionSound;
    public float explosionForce = 500f;
    public float explosionRadius = 5f;
    public float upwardModifier = 2f;
    public Transform?[] detachableParts = [];
    public MeshRenderer?[] carRenderers = [];
    public Color burnedColor = new(0f, 0f, 0f, 1f);
    public float flipForce = 10f;
    public float carThrowForce = 1000f;
    public SceneObject?[] objectsToActivate = [];
    public WheelCollider?[] wheelColliders = [];
    public AudioSource? audioSource;
    public bool hasExploded;

    protected override void OnStart() => audioSource = GetBehaviour<AudioSource>() ?? SceneObject.Add(new AudioSource { Spatial = true, MaxDistance = 150f });

    public void TriggerExplosion()
    {
        if (hasExploded)
        {
            return;
        }

        hasExploded = true;

        // Whoever sits inside is out before the blast; a wreck takes no one in.
        SceneObject.Get<Vehicle>()?.Wreck();

        var centre = Transform.Position;
        if (explosionEffectPrefab is not null)
        {
            Spawn(explosionEffectPrefab, centre, Quaternion.Identity);
        }

        if (explosionSound is not null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(explosionSound);
        }

        var renderers = carRenderers ?? [];
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (renderer.IsAlive())
            {
                // Every renderer owns its material: only this one burns.
                renderer.Material.Color = burnedColor;
            }
        }

        var parts = detachableParts ?? [];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (!part.IsAlive())
            {
                continue;
            }

            var partObject = part.SceneObject;
            var body = partObject.Get<RigidBody>() ?? partObject.Add(new RigidBody());
            body.Enabled = true;
            body.IsKinematic = false;

            // A part brought along with a collider of its own lands instead of falling through the street.
            var collider = partObject.Get<BoxCollider>();
            if (collider is not null)
            {
                collider.Enabled = true;
            }

            body.AddExplosionForce(explosionForce, centre, explosionRadius, upwardModifier, ForceMode.Impulse);
            part.SetParent(null, keepWorld: true);
        }

        var wheels = wheelColliders ?? [];
        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].IsAlive())
            {
                wheels[i]!.Enabled = false;
            }
        }

        var own = SceneObject.Get<RigidBody>();
        if (own is not null)
        {
            own.IsKinematic = false;
            own.AddForce(Vector3.UnitY * flipForce, ForceMode.Impulse);
            own.AddTorque(World.Random.InsideUnitSphere * flipForce, ForceMode.Impulse);
            own.AddExplosionForce(carThrowForce, centre, explosionRadius, upwardModifier, ForceMode.Impulse);
        }

        ActivateCollidersAndRigidbodies();
    }

    public void ActivateCollidersAndRigidbodies()
    {
        var centre = Transform.Position;
        var list = objectsToActivate ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            var o = list[i];
            if (!o.IsAlive())
            {
                Log.Error($"[ExplosionEffect] '{Name}': objectsToActivate[{i}] is not set; skipped");
                continue;
            }

            var box = o.Get<BoxCollider>();
            if (box is not null)
            {
                box.Enabled = true;
            }

            var body = o.Get<RigidBody>();
            if (body is not null)
            {
                body.Enabled = true;
                body.IsKinematic = false;
                body.AddExplosionForce(explosionForce, centre, explosionRadius, upwardModifier, ForceMode.Impulse);
            }
        }
    }
}
