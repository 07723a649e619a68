using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Cover;

/// <summary>
/// The flag an on-screen cover button sets: one per world, shared by every button and read by
/// the <see cref="CoverController"/>, which clears it once it has taken cover. Pressing with no
/// cover spot in reach leaves it set, so walking up to a spot then takes cover.
/// </summary>
public sealed class CoverFlag : Behaviour
{
    public static CoverFlag? Instance => Singleton<CoverFlag>.Instance;

    public bool IsCoverButtonPressed { get; set; }

    /// <summary>The world's flag, made on an object of its own when there is none yet.</summary>
    public static CoverFlag In(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Singleton<CoverFlag>.In(world) ?? world.CreateObject(nameof(CoverFlag)).Add(new CoverFlag());
    }

    /// <summary>The button's press handler.</summary>
    public void Press() => IsCoverButtonPressed = true;

    /// <summary>The button's release handler.</summary>
    public void Release() => IsCoverButtonPressed = false;

    protected override void OnCreate()
    {
        if (Singleton<CoverFlag>.In(World) is { } other && other != this && other.IsAlive())
        {
            Log.Warning($"{this}: the world already has a cover flag on '{other.Name}'; this one is not used");
            return;
        }

        Singleton<CoverFlag>.Register(this);
    }

    protected override void OnDestroyed() => Singleton<CoverFlag>.Unregister(this);
}
