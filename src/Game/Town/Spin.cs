using System.Numerics;
using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Turns its object round the vertical at a steady rate, in game time (a pause stops it): coins,
/// signs, fans. The spins of a world turn in one pass, run by the first of them in the frame (the
/// lead); the others' frame hooks pause, so forty coins cost the frame one hook, not forty.
/// </summary>
public sealed class Spin : Behaviour
{
    private static readonly ConditionalWeakTable<World, Group> Groups = [];

    // The quarter turn that stands a flat thing (a coin) on its edge, made once.
    private static readonly Quaternion Upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);

    private float _angle;
    private Group? _group;

    public float DegreesPerSecond { get; set; } = 120f;

    /// <summary>Where the turn starts, so a row of coins does not turn in step.</summary>
    public float StartAngle { get; set; }

    protected override void OnStart()
    {
        _angle = StartAngle;
        _group = Groups.GetValue(World, static _ => new Group());
        _group.Join(this);
    }

    protected override void OnEnabled()
    {
        // Back on with no lead (every other spin off or gone): this one leads from now on.
        if (_group is { Lead: null })
        {
            _group.Lead = this;
            ResumeFrameHook();
        }
    }

    protected override void OnDisabled() => _group?.Leave(this, destroyed: false);

    protected override void OnDestroyed() => _group?.Leave(this, destroyed: true);

    protected override void OnFrame()
    {
        if (_group is null || _group.Lead != this)
        {
            // Turned by the lead's pass, which has already run in this frame.
            PauseFrameHook();
            return;
        }

        // Once a frame, even if the lead changed in the middle of one.
        var frame = Time.FrameCount;
        if (_group.LastFrame == frame)
        {
            return;
        }

        _group.LastFrame = frame;
        var dt = Time.DeltaTime;
        var members = _group.Members;

        // The turn is only seen: a frame nothing draws keeps the angle going, and the next drawn
        // one turns the object to it, as if every frame had.
        var drawn = World.Presenter is not null;
        for (var i = 0; i < members.Count; i++)
        {
            var spin = members[i];
            if (spin.IsActiveAndEnabled)
            {
                spin.Turn(dt, drawn);
            }
        }
    }

    private void Turn(float dt, bool drawn)
    {
        var angle = _angle + (DegreesPerSecond * dt);

        // One turn taken off by subtraction where that is exact (it is for one turn past), the
        // remainder otherwise: the same angle either way, without the division every frame.
        _angle = angle >= 360f && angle < 720f ? angle - 360f
            : angle <= -360f && angle > -720f ? angle + 360f
            : angle is > -360f and < 360f ? angle
            : angle % 360f;
        if (!drawn)
        {
            return;
        }

        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * (MathF.PI / 180f)) * Upright;
    }

    private void Wake() => ResumeFrameHook();

    // The started spins of one world, in the order they started (the order their own hooks ran in).
    private sealed class Group
    {
        public List<Spin> Members { get; } = [];

        public Spin? Lead { get; set; }

        public long LastFrame { get; set; } = -1;

        public void Join(Spin spin)
        {
            Members.Add(spin);
            Lead ??= spin;
        }

        public void Leave(Spin spin, bool destroyed)
        {
            if (destroyed)
            {
                Members.Remove(spin);
            }

            if (Lead != spin)
            {
                return;
            }

            // The next spin that is on takes the lead and its frame hook back.
            Lead = null;
            for (var i = 0; i < Members.Count; i++)
            {
                if (Members[i] != spin && Members[i].IsActiveAndEnabled)
                {
                    Lead = Members[i];
                    Lead.Wake();
                    return;
                }
            }
        }
    }
}
