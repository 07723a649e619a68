using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Puts the player's controls with the object it is on: while the object is shown the player
/// moves, while it is hidden (a conversation in its place) the player stands and takes no input.
/// </summary>
public sealed class PlayerControlsLink : Behaviour
{
    public PlayerCharacter? Player { get; set; }

    protected override void OnEnabled() => Set(true);

    protected override void OnDisabled() => Set(false);

    private void Set(bool on)
    {
        if (!Player.IsAlive())
        {
            return;
        }

        Player.ControlsEnabled = on;
        if (!on)
        {
            Player.Halt();
        }
    }
}
