/*
 * Switches one panel through two buttons. OnStart closes the panel and then attaches OpenPanel and
 * ClosePanel to the buttons' clicks, so the buttons act only after it has run.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>The open and close switch of one panel (the property panel): the last click wins.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class PanelpProperti : Behaviour
{
    public SceneObject? panelA;
    public Button? openButton;
    public Button? closeButton;

    public void OpenPanel()
    {
        if (panelA.IsAlive())
        {
            panelA.SetActive(true);
        }
    }

    public void ClosePanel()
    {
        if (panelA.IsAlive())
        {
            panelA.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        ClosePanel();
        // Either button may be left unassigned; the other is still connected, and both methods
        // stay callable from outside.
        openButton?.Clicked.AddListener(OpenPanel);
        closeButton?.Clicked.AddListener(ClosePanel);
    }
}
