using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The one small prompt near the bottom of the screen that names what the player can do right
/// here and the key that does it ("E  Buy well — $2,500"). Things that can be used register an
/// on-screen button with the text of its action; whenever such a button is shown and can be
/// pressed, the prompt shows its text, and the interact key (E, or the pad's West button)
/// presses it, exactly as a click would. The button itself stays clickable with the mouse.
/// When several are shown at once the one that appeared last wins, which is the one the
/// player just walked up to.
/// A registration may also name a plain widget with no button: the prompt then shows a hint
/// (such as "1–5  Buy an item") while that widget is shown, and the key does nothing.
/// </summary>
public sealed class InteractionPrompt : Behaviour
{
    private readonly List<Entry> _entries = [];
    private Entry? _current;
    private long _frame;

    /// <summary>The prompt's text; its scene object is shown and hidden with it.</summary>
    public Label? Text { get; set; }

    /// <summary>Shown and hidden with the text (a backing panel), may be unset.</summary>
    public SceneObject? Backing { get; set; }

    private string? _keyName;
    private int _promptVersion = -1;

    /// <summary>
    /// The name of the key drawn before the action: by default the key the interact action is
    /// bound to, or the gamepad's button when the gamepad was used last.
    /// </summary>
    public string KeyName
    {
        get => _keyName ?? CurrentKey();
        set => _keyName = value;
    }

    /// <summary>The action shown now, or empty when there is none.</summary>
    public string Shown => _current is null ? string.Empty : _current.Display(KeyName);

    /// <summary>The button the interact key would press now, or null.</summary>
    public Button? Target => _current?.Button;

    /// <summary>The first live prompt of the world, or null.</summary>
    public static InteractionPrompt? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindFirst<InteractionPrompt>(includeInactive: true);
    }

    /// <summary>Offers <paramref name="button"/> under <paramref name="action"/> whenever it can be pressed.</summary>
    public void Register(Button button, string action)
    {
        ArgumentNullException.ThrowIfNull(button);
        _entries.Add(new Entry(button, button, action ?? string.Empty, usesKey: true));
    }

    /// <summary>
    /// Offers <paramref name="button"/> with a text made when the prompt turns to it (one button
    /// shared by several things, such as the question panel of every house for sale).
    /// </summary>
    public void Register(Button button, Func<string> action)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(action);
        _entries.Add(new Entry(button, button, string.Empty, usesKey: true) { Source = action });
    }

    /// <summary>Shows <paramref name="hint"/> while <paramref name="shownWith"/> is shown; the key does nothing for it.</summary>
    public void RegisterHint(Widget shownWith, string hint)
    {
        ArgumentNullException.ThrowIfNull(shownWith);
        _entries.Add(new Entry(shownWith, null, hint ?? string.Empty, usesKey: false));
    }

    /// <summary>Changes the text of a registered button's action (a price that changed).</summary>
    public void Rename(Button button, string action)
    {
        foreach (var e in _entries)
        {
            if (e.Button == button)
            {
                e.SetAction(action ?? string.Empty);
                if (e == _current && Text.IsAlive())
                {
                    Text.Text = e.Display(KeyName);
                }
            }
        }
    }

    protected override void OnStart() => Show(null);

    protected override void OnFrame()
    {
        _frame++;
        Entry? best = null;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Watched.IsAlive())
            {
                _entries.RemoveAt(i);
                continue;
            }

            var shown = e.Button is null ? e.Watched.IsShown : e.Button.CanInteract;
            if (shown && !e.WasShown)
            {
                e.ShownSince = _frame;
            }

            e.WasShown = shown;
            if (shown && (best is null || e.ShownSince > best.ShownSince))
            {
                best = e;
            }
        }

        if (best != _current || (_keyName is null && _promptVersion != World.Input.PromptVersion))
        {
            _promptVersion = World.Input.PromptVersion;
            Show(best);
        }

        // Typing into a field is not an action; the field has the keys then.
        if (best?.Button is { } button && World.Canvas.Focused is not InputField && World.Input.GetActionDown(InputAction.Interact))
        {
            button.Click();
        }
    }

    private void Show(Entry? entry)
    {
        _current = entry;
        if (entry?.Source is { } source)
        {
            entry.SetAction(source() ?? string.Empty);
        }

        if (Text.IsAlive())
        {
            Text.Text = entry is null ? string.Empty : entry.Display(KeyName);
            Text.SceneObject.SetActive(entry is not null);
        }

        if (Backing.IsAlive())
        {
            Backing.SetActive(entry is not null);
        }
    }

    private string CurrentKey() => KeyNames.Of(World.Input, InputAction.Interact);

    private sealed class Entry
    {
        private readonly bool _usesKey;
        private string _action = string.Empty;
        private string _key = string.Empty;
        private string _display = string.Empty;

        public Entry(Widget watched, Button? button, string action, bool usesKey)
        {
            Watched = watched;
            Button = button;
            _usesKey = usesKey;
            SetAction(action);
        }

        public Widget Watched { get; }

        public Button? Button { get; }

        public Func<string>? Source { get; init; }

        /// <summary>The prompt's text with <paramref name="key"/> before the action; made again only when either changed.</summary>
        public string Display(string key)
        {
            if (!_usesKey)
            {
                return _action;
            }

            if (key != _key || _display.Length == 0)
            {
                _key = key;
                _display = key + "  " + _action;
            }

            return _display;
        }

        public bool WasShown { get; set; }

        public long ShownSince { get; set; }

        public void SetAction(string action)
        {
            _action = action;
            _display = string.Empty;
        }
    }
}
