namespace FortuneIsland.Kit.Combat;

/// <summary>The red vignette over the screen that shows the player has been hurt.</summary>
public interface IScreenBloodOverlay
{
    /// <summary>The player has just taken damage: show the vignette, which then fades by itself.</summary>
    void PlayerTookDamage();
}
