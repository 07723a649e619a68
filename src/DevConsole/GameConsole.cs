/*
 * Draws the developer console and turns keystrokes into an edited command line, completions,
 * recalled history and submitted commands. OnFrame reads keys from the session's ConsoleInput and
 * hands finished lines to ConsoleSession.Submit; OnOverlay paints the prompt and the log. History,
 * level filter and open state live in the session and outlast a scene load, whereas the typed
 * text, scroll and recall position belong to this object and start afresh with each new one.
 */
using System.Text;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.DevConsole;

/// <summary>
/// The console's window over the top half of the screen: the world's log at or above the chosen
/// level (F2 changes it) and a command line with history (Up, Down) and completion (Tab). Opened
/// and closed with the backquote key, closed with Escape; while closed it costs nothing a frame.
/// </summary>
public sealed class GameConsole : Behaviour
{
    public const float FontSize = 24f;
    private const float LineHeight = 28f;
    private const float Margin = 16f;
    private const string Header = "Console  [`] close  [F2] level  [Tab] complete  [Up/Down] history  [PgUp/PgDn] scroll";

    private static readonly Color Background = new(0.05f, 0.06f, 0.08f, 0.88f);
    private static readonly Color InfoColor = new(0.85f, 0.88f, 0.92f);
    private static readonly Color WarningColor = new(1f, 0.8f, 0.3f);
    private static readonly Color ErrorColor = new(1f, 0.4f, 0.35f);
    private static readonly Color PromptColor = new(0.5f, 1f, 0.6f);

    private readonly StringBuilder _line = new();
    /// <summary>
    /// Position in the session's history, or -1 when no entry is recalled.
    /// </summary>
    private int _historyIndex = -1;
    /// <summary>
    /// Number of newest entries the view skips, counted after the level filter.
    /// </summary>
    private int _scroll;
    /// <summary>
    /// Prompt text kept between overlay passes; null means it must be rebuilt from the line.
    /// </summary>
    private string? _prompt;

    public ConsoleSession? Session { get; set; }

    /// <summary>The command line being typed.</summary>
    public string Line => _line.ToString();

    public bool IsOpen => Session is not null && Session.Input.Open;

    /// <summary>Lines the view shows, newest last, as of the last overlay pass.</summary>
    public int ShownLines { get; private set; }

    protected override void OnFrame()
    {
        if (Session is null || !Session.Input.Open)
        {
            return;
        }

        var input = Session.Input;
        if (input.KeyDown(Key.Escape))
        {
            // The unfinished line is kept, so it is there again on reopening.
            input.Open = false;
            return;
        }

        // Typed text is applied before the keys below, so characters arriving in the same frame as
        // Enter belong to the submitted command.
        foreach (var c in input.Typed.ToString())
        {
            if (!char.IsControl(c))
            {
                Edit(() => _line.Append(c));
            }
        }

        if (input.KeyDown(Key.Backspace) && _line.Length > 0)
        {
            Edit(() => _line.Length--);
        }

        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.KeypadEnter))
        {
            var text = Line;
            Edit(() => _line.Clear());
            _historyIndex = -1;
            _scroll = 0;
            Session.Submit(text);
        }

        if (input.KeyDown(Key.Up))
        {
            Recall(-1);
        }

        if (input.KeyDown(Key.Down))
        {
            Recall(1);
        }

        if (input.KeyDown(Key.Tab))
        {
            Complete();
        }

        if (input.KeyDown(Key.F2))
        {
            // Adding one relies on the levels being consecutive, with Error last.
            Session.Filter = Session.Filter == LogLevel.Error ? LogLevel.Info : Session.Filter + 1;
        }

        if (input.KeyDown(Key.PageUp))
        {
            _scroll += 10;
        }

        if (input.KeyDown(Key.PageDown))
        {
            _scroll = Math.Max(0, _scroll - 10);
        }
    }

    protected override void OnOverlay()
    {
        if (Session is null || !Session.Input.Open)
        {
            return;
        }

        var overlay = World.Overlay;
        var bounds = World.Canvas.Bounds;
        var height = bounds.Height * 0.5f;
        var bottom = bounds.Height - height;
        var width = bounds.Width - (2f * Margin);
        overlay.Box(new UiRect(0f, bottom, bounds.Width, height), Background);
        overlay.Label(new UiRect(Margin, bounds.Height - LineHeight - 4f, width, LineHeight), Header + "  level: " + Session.Filter, FontSize * 0.8f, InfoColor);
        _prompt ??= "> " + Line + "_";
        overlay.Label(new UiRect(Margin, bottom + 8f, width, LineHeight), _prompt, FontSize, PromptColor);

        // Three line heights and 16 units are set aside for header, prompt and spacing: a canvas
        // 1080 high gives height 540, and (540 - 84 - 16) / 28 = 15.7, cut to 15 rows.
        var rows = (int)((height - (3f * LineHeight) - 16f) / LineHeight);
        var entries = World.Log.Entries;
        var skip = _scroll;
        var row = 0;
        // Walks back from the newest entry, stacking rows upwards from the prompt.
        for (var i = entries.Count - 1; i >= 0 && row < rows; i--)
        {
            var entry = entries[i];
            if (entry.Level < Session.Filter)
            {
                continue;
            }

            if (skip > 0)
            {
                skip--;
                continue;
            }

            var y = bottom + 8f + ((row + 1) * LineHeight);
            overlay.Label(new UiRect(Margin, y, width, LineHeight), entry.Text, FontSize, entry.Level == LogLevel.Error ? ErrorColor : entry.Level == LogLevel.Warning ? WarningColor : InfoColor);
            row++;
        }

        ShownLines = row;
    }

    /// <summary>
    /// Changes to _line must go through here, or the overlay would keep showing the old prompt.
    /// </summary>
    private void Edit(Action change)
    {
        change();
        _prompt = null;
    }

    private void Recall(int direction)
    {
        var history = Session!.History;
        if (history.Count == 0)
        {
            return;
        }

        // With three entries, repeated Up gives 2, 1, 0 and stays at 0; Down from 2 reaches 3,
        // which becomes -1 and empties the line. Down with nothing recalled also empties it.
        _historyIndex = _historyIndex < 0
            ? (direction < 0 ? history.Count - 1 : -1)
            : _historyIndex + direction;
        if (_historyIndex >= history.Count)
        {
            _historyIndex = -1;
        }

        _historyIndex = Math.Max(_historyIndex, direction < 0 ? 0 : -1);
        Edit(() =>
        {
            _line.Clear();
            if (_historyIndex >= 0)
            {
                _line.Append(history[_historyIndex]);
            }
        });
    }

    private void Complete()
    {
        var text = Line;
        var found = Session!.Commands.Complete(text);
        if (found.Count == 1)
        {
            // Only the last word is replaced: for "money ad" the cut is 6, so a single match "add"
            // gives "money add ". Without a space the cut is 0 and the whole line is replaced.
            var cut = text.LastIndexOf(' ') + 1;
            Edit(() =>
            {
                _line.Length = cut;
                _line.Append(found[0]).Append(' ');
            });
        }
        else if (found.Count > 1)
        {
            Log.Info(string.Join("  ", found));
        }
    }
}
