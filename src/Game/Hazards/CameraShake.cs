using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// A shake driven by two values every instance shares: set <see cref="shakeDuration"/> and
/// <see cref="shakeAmount"/> above 0 and the camera moves around its rest position with a
/// strength that runs down with time, then is held back at rest.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class CameraShake : Behaviour
{
    // Shared by every instance in the world, as one value (per world, so parallel worlds never meet).
    private static readonly SharedValues Shared = new();

    public Transform? camTransform;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    /// <summary>Seconds of shaking left, the same for every instance.</summary>
    public static float shakeDuration
    {
        get => Shared.For(World.Current).Duration;
        set => Shared.For(World.Current).Duration = value;
    }

    /// <summary>The shake's strength in world units, the same for every instance.</summary>
    public static float shakeAmount
    {
        get => Shared.For(World.Current).Amount;
        set => Shared.For(World.Current).Amount = value;
    }

    protected override void OnCreate()
    {
        if (!camTransform.IsAlive())
        {
            camTransform = Transform;
        }
    }

    protected override void OnEnabled()
    {
        if (camTransform.IsAlive())
        {
            originalPos = camTransform.LocalPosition;
        }
    }

    protected override void OnFrame()
    {
        var target = camTransform;
        if (!target.IsAlive())
        {
            return;
        }

        var values = Shared.For(World);
        var dt = Time.DeltaTime;
        if (values.Duration > 0f)
        {
            target.LocalPosition = originalPos + (World.Random.InsideUnitSphere * values.Amount);
            values.Duration -= dt * decreaseFactor;
        }

        if (values.Amount > 0f)
        {
            values.Amount -= dt * decreaseFactor;
        }
        else
        {
            values.Duration = 0f;
            values.Amount = 0f;
            target.LocalPosition = originalPos;
        }
    }

    private sealed class Values
    {
        public float Duration;
        public float Amount = 0.7f;
    }

    private sealed class SharedValues
    {
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Values> _table = new();
        private readonly Values _noWorld = new();

        public Values For(World? world) => world is null ? _noWorld : _table.GetValue(world, static _ => new Values());
    }
}
