namespace FortuneIsland.App.Commands;

/// <summary>A one-line progress bar on the terminal, redrawn in place; to a file or pipe it writes only the end.</summary>
internal sealed class ProgressBar
{
    private const int Width = 40;
    private readonly TextWriter _to;
    private readonly string _label;
    private readonly bool _live;
    private int _shown = -1;

    public ProgressBar(TextWriter to, string label)
    {
        _to = to;
        _label = label;
        _live = ReferenceEquals(to, Console.Error) && !Console.IsErrorRedirected;
    }

    public void Show(double share)
    {
        var filled = (int)Math.Round(Math.Clamp(share, 0, 1) * Width);
        if (!_live || filled == _shown)
        {
            return;
        }

        _shown = filled;
        _to.Write($"\r{_label} [{new string('#', filled)}{new string('.', Width - filled)}] {share * 100,3:0}%");
    }

    public void Done()
    {
        if (_live)
        {
            _to.WriteLine();
        }
    }
}
