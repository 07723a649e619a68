namespace FortuneIsland.Platform.Core;

/// <summary>The application of a world with no window: it remembers what was asked, for tests and the simulator.</summary>
public sealed class HeadlessApplication : IApplicationHost
{
    private readonly List<string> _opened = [];
    private readonly Log _log;

    public HeadlessApplication(Log log) => _log = log;

    public bool QuitRequested { get; private set; }

    /// <summary>What opens a link that passed the check (the system's browser when the game is played); none only records it.</summary>
    public Func<string, bool>? Opener { get; set; }

    /// <summary>The links that would have been opened, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _opened;

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!ExternalLink.IsSafe(url, out var reason))
        {
            _log.Warning(reason);
            return false;
        }

        _opened.Add(url);
        return Opener?.Invoke(url) ?? true;
    }
}
