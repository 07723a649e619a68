using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Effects;

/// <summary>
/// The on-screen cover button's handlers: pressing sets the world's cover flag, releasing clears
/// it, and the kit's cover controller takes it once a cover spot is in reach. The flag is shared
/// by every handler of the world; a new handler starts it cleared, so a press held while the
/// last scene closed does not carry into this one.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "names fixed by the kit's interface")]
public sealed class CoverButtonHandler : Behaviour
{
    /// <summary>The shared flag of this handler's world.</summary>
    public bool IsCoverButtonPressed
    {
        get => CoverFlag.In(World).IsCoverButtonPressed;
        set => CoverFlag.In(World).IsCoverButtonPressed = value;
    }

    public void OnCoverButtonPress() => IsCoverButtonPressed = true;

    public void OnCoverButtonRelease() => IsCoverButtonPressed = false;

    protected override void OnStart() => IsCoverButtonPressed = false;
}
