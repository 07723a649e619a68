using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// Makes every car of the scene one that blows up when its health runs out, those parked from
/// the start and those that come later (a reward car, a restored save): each car tagged
/// "Vehicle" with a <see cref="HealthComponent"/> gets a <see cref="HealthListener"/>, an
/// <see cref="ExplosionEffect"/> set from these settings (its panels burn, its wheels and the
/// loose parts fly off) and a fire that burns on the wreck.
/// </summary>
public sealed class CarWrecks : Behaviour
{
    private const float LookInterval = 1f;

    private readonly List<SceneObject> _cars = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Transform> _parts = [];

    /// <summary>The blast spawned where the car explodes.</summary>
    public Template? Blast { get; set; }

    public AudioClip? Sound { get; set; }

    /// <summary>Loose panels spawned onto each car (their children fly off); none when unset.</summary>
    public Template? LooseParts { get; set; }

    /// <summary>The fire shown on the wreck, spawned hidden onto each car; none when unset.</summary>
    public Template? Fire { get; set; }

    public float PartForce { get; set; } = 500f;

    public float Radius { get; set; } = 5f;

    public float Upward { get; set; } = 2f;

    public float FlipForce { get; set; } = 10f;

    public float ThrowForce { get; set; } = 1000f;

    public Color Burned { get; set; } = new(0f, 0f, 0f, 1f);

    public float FireSeconds { get; set; } = 30f;

    /// <summary>How many cars have been made ready so far.</summary>
    public int Wired { get; private set; }

    protected override void OnStart()
    {
        WireCars();
        ScheduleRepeating(nameof(WireCars), LookInterval, LookInterval);
    }

    /// <summary>Makes ready every car not made ready yet.</summary>
    public void WireCars()
    {
        _cars.Clear();
        World.FindAllWithTag(Vehicle.VehicleTag, _cars, includeInactive: true);
        for (var i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            if (car.Get<ExplosionEffect>() is null && car.Get<HealthComponent>() is not null && car.Get<Vehicle>() is { } vehicle)
            {
                Wire(car, vehicle);
            }
        }

        _cars.Clear();
    }

    private void Wire(SceneObject car, Vehicle vehicle)
    {
        var at = car.Transform;
        if (LooseParts is not null)
        {
            World.Spawn(LooseParts, at.Position, at.Rotation, at);
        }

        SceneObject? fire = null;
        if (Fire is not null)
        {
            fire = World.Spawn(Fire, at.Position, at.Rotation, at);
            fire?.SetActive(false);
        }

        _renderers.Clear();
        car.GetAllInChildren(_renderers, includeInactive: false);
        _parts.Clear();
        for (var i = 0; i < vehicle.Wheels.Count; i++)
        {
            var visual = vehicle.Wheels[i].Visual;
            if (visual is not null)
            {
                _parts.Add(visual);
            }
        }

        var loose = at.Find("Loose parts");
        if (loose is not null)
        {
            for (var i = 0; i < loose.ChildCount; i++)
            {
                _parts.Add(loose.GetChild(i));
            }
        }

        var wheels = new WheelCollider?[vehicle.Wheels.Count];
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i] = vehicle.Wheels[i];
        }

        car.Add(new ExplosionEffect
        {
            explosionEffectPrefab = Blast,
            explosionSound = Sound,
            explosionForce = PartForce,
            explosionRadius = Radius,
            upwardModifier = Upward,
            detachableParts = [.. _parts],
            carRenderers = [.. _renderers],
            burnedColor = Burned,
            flipForce = FlipForce,
            carThrowForce = ThrowForce,
            wheelColliders = wheels,
        });
        car.Add(new HealthListener());
        car.Add(new WreckFire { Fire = fire, Seconds = FireSeconds });
        _renderers.Clear();
        _parts.Clear();
        Wired++;
    }
}
