using System.Numerics;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Kit.Cover;

/// <summary>
/// Takes the player into cover: each frame the cover action or the world's
/// <see cref="CoverFlag"/> (either counts) asks for it; with a free <see cref="CoverSpot"/>
/// within <see cref="Reach"/> the player moves there, faces out and stops walking, and the
/// flag is cleared so one button press is taken once. Without a spot in reach the flag stays
/// set. In cover, the cover action again or a walking key (pressed anew) leaves it.
/// </summary>
public sealed class CoverController : Behaviour
{
    private readonly List<CoverSpot> _spots = [];
    private PlayerCharacter? _player;
    private bool _moveReleased;

    /// <summary>Farthest a spot may be from the player to be taken.</summary>
    public float Reach { get; set; } = 2.5f;

    /// <summary>How far the body crouches in cover, metres.</summary>
    public float CrouchDrop { get; set; } = 0.5f;

    /// <summary>The child that holds the meshes; lowered while in cover.</summary>
    public Transform? Model { get; set; }

    public CoverSpot? Spot { get; private set; }

    public bool IsInCover => Spot is not null;

    public int TimesTaken { get; private set; }

    protected override void OnStart() => _player = SceneObject.Get<PlayerCharacter>();

    protected override void OnFrame()
    {
        var input = World.Input;
        var flag = CoverFlag.Instance;
        var key = input.GetActionDown(InputAction.Cover);
        if (Spot is not null)
        {
            // In cover the flag is spent at once; the key or walking leaves.
            if (flag is not null)
            {
                flag.IsCoverButtonPressed = false;
            }

            // Walking leaves only once the keys held while arriving were let go.
            var walking = input.Move.LengthSquared() > 0.04f;
            _moveReleased |= !walking;
            if (key || (walking && _moveReleased) || !Spot.IsAlive())
            {
                LeaveCover();
            }

            return;
        }

        var asked = key || (flag is not null && flag.IsCoverButtonPressed);
        if (!asked || (_player is not null && !_player.ControlsEnabled))
        {
            return;
        }

        var spot = Nearest();
        if (spot is null)
        {
            return;
        }

        if (flag is not null)
        {
            flag.IsCoverButtonPressed = false;
        }

        TakeCover(spot);
    }

    public void TakeCover(CoverSpot spot)
    {
        ArgumentNullException.ThrowIfNull(spot);
        LeaveCover();
        Spot = spot;
        spot.Occupant = SceneObject;
        _moveReleased = false;
        TimesTaken++;
        var facing = spot.Transform.Forward with { Y = 0f };
        Transform.SetPositionAndRotation(spot.Transform.Position, facing.LengthSquared() > 1e-6f ? Rotations.LookRotation(facing) : Transform.Rotation);
        if (_player is not null)
        {
            _player.Halt();
            _player.ControlsEnabled = false;
        }

        if (Model is not null)
        {
            Model.LocalPosition = new Vector3(0f, -CrouchDrop, 0f);
        }
    }

    public void LeaveCover()
    {
        var spot = Spot;
        if (spot is null)
        {
            return;
        }

        Spot = null;
        if (spot.IsAlive() && spot.Occupant == SceneObject)
        {
            spot.Occupant = null;
        }

        if (_player is not null)
        {
            _player.ControlsEnabled = true;
        }

        if (Model is not null)
        {
            Model.LocalPosition = Vector3.Zero;
        }
    }

    private CoverSpot? Nearest()
    {
        _spots.Clear();
        World.FindAll(_spots);
        CoverSpot? best = null;
        var bestDistance = Reach * Reach;
        var here = Transform.Position;
        for (var i = 0; i < _spots.Count; i++)
        {
            var s = _spots[i];
            if (!s.IsActiveAndEnabled || !s.IsFree)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(s.Transform.Position, here);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = s;
            }
        }

        _spots.Clear();
        return best;
    }
}
