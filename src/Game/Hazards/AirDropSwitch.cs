using System.Globalization;
using System.Text;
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
    private readonly char[] _caption = new char[96];
    private CompositeFormat? _onFormat;
    private string? _onFormatText;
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
        // The caption changes with each drop day: written into a buffer kept for it, not a new string.
        if (!ReferenceEquals(_onFormatText, OnText))
        {
            _onFormatText = OnText;
            _onFormat = CompositeFormat.Parse(OnText);
        }

        if (!on)
        {
            Button.Caption = OffText;
            return;
        }

        if (_caption.AsSpan().TryWrite(CultureInfo.InvariantCulture, _onFormat!, out var length, day))
        {
            Button.SetCaption(_caption.AsSpan(0, length));
        }
        else
        {
            Button.Caption = string.Format(CultureInfo.InvariantCulture, _onFormat!, day);
        }
    }
}
