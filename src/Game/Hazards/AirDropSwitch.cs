using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// The air drops' switch on the HUD: its button shows whether bombs may drop now and on which
/// day the next batch is due, and a click switches them off or on through the
/// <see cref="AirDropToggle"/> (which switches them back after its period, as always).
/// </summary>
public sealed class AirDropSwitch : Behaviour
{
    private bool _shownOn;
    private int _shownDay = int.MinValue;

    public AirDropToggle? Toggle { get; set; }

    public AirDropManager? Manager { get; set; }

    public Button? Button { get; set; }

    public string OnText { get; set; } = "Air drops: on · day {0}";

    public string OffText { get; set; } = "Air drops: off";

    /// <summary>What the button says now.</summary>
    public string Caption => Button?.Caption ?? string.Empty;

    public void Switch()
    {
        if (Toggle.IsAlive())
        {
            Toggle.SwitchNow();
        }
        else if (Manager.IsAlive())
        {
            Manager.Enabled = !Manager.Enabled;
        }

        Refresh(force: true);
    }

    protected override void OnCreate() => Button?.Clicked.AddListener(Switch);

    protected override void OnStart() => Refresh(force: true);

    protected override void OnFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var manager = Manager;
        if (!manager.IsAlive() || !Button.IsAlive())
        {
            return;
        }

        var on = manager.Enabled && manager.isActive;
        var day = manager.nextDropDay;
        if (!force && on == _shownOn && day == _shownDay)
        {
            return;
        }

        _shownOn = on;
        _shownDay = day;
        Button.Caption = on ? string.Format(CultureInfo.InvariantCulture, OnText, day) : OffText;
    }
}
