using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// Switches the air drops off and on by a clock of its own: 240 s after start it disables the
/// behaviour it points at, 240 s later enables it again, and so on for as long as it runs.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class AirDropToggle : Behaviour
{
    /// <summary>Seconds between two switches.</summary>
    public const float Period = 240f;

    public Behaviour? airDropManager;

    /// <summary>Scaled seconds until the next switch (for the HUD).</summary>
    public float SecondsToSwitch { get; private set; } = Period;

    private Routine? _routine;

    /// <summary>Whether the air drops are switched on now (the target is there and enabled).</summary>
    public bool IsTargetOn => airDropManager.IsAlive() && airDropManager.Enabled;

    protected override void OnStart() => _routine = StartRoutine(ToggleAirDropManager());

    public IEnumerator<Wait> ToggleAirDropManager()
    {
        while (true)
        {
            yield return WaitPeriod();
            SetTarget(false);
            yield return WaitPeriod();
            SetTarget(true);
        }
    }

    /// <summary>
    /// The player's switch on the HUD: flips the air drops now; the clock of switches starts
    /// again from here, so they switch back a full period later.
    /// </summary>
    public void SwitchNow()
    {
        if (!airDropManager.IsAlive())
        {
            return;
        }

        StopRoutine(_routine);
        var on = !airDropManager.Enabled;
        SetTarget(on);
        _routine = StartRoutine(on ? ToggleAirDropManager() : SwitchBackOn());
    }

    private IEnumerator<Wait> SwitchBackOn()
    {
        yield return WaitPeriod();
        SetTarget(true);
        var rest = ToggleAirDropManager();
        while (rest.MoveNext())
        {
            yield return rest.Current;
        }
    }

    protected override void OnFrame()
    {
        if (SecondsToSwitch > 0f)
        {
            SecondsToSwitch = MathF.Max(0f, SecondsToSwitch - Time.DeltaTime);
        }
    }

    private Wait WaitPeriod()
    {
        SecondsToSwitch = Period;
        return Wait.Seconds(Period);
    }

    private void SetTarget(bool enabled)
    {
        var target = airDropManager;
        if (target.IsAlive())
        {
            target.Enabled = enabled;
        }
    }
}
