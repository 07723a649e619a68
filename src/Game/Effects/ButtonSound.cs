using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Effects;

/// <summary>
/// The click of the buttons: <see cref="PlayButtonSound"/> is a button's click handler. With
/// <see cref="EveryButton"/> it answers every button of the world's UI while it is enabled,
/// so buttons made later (panels, menus) click too.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ButtonSound : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? buttonClickSound;

    private Action? _handler;

    public bool EveryButton { get; set; }

    public void PlayButtonSound()
    {
        if (audioSource.IsAlive() && buttonClickSound is not null)
        {
            audioSource.PlayOneShot(buttonClickSound);
        }
    }

    protected override void OnEnabled()
    {
        if (EveryButton)
        {
            _handler ??= PlayButtonSound;
            World.Canvas.ButtonClicked.AddListener(_handler);
        }
    }

    protected override void OnDisabled()
    {
        if (_handler is not null)
        {
            World.Canvas.ButtonClicked.RemoveListener(_handler);
        }
    }

    protected override void OnDestroyed() => OnDisabled();
}
