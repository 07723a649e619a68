namespace FortuneIsland.Platform.Ads;

/// <summary>
/// One load under way. The network answers it once, from any thread, with <see cref="Fill"/> or
/// <see cref="Fail"/>; the answer reaches the game at the start of a frame.
/// </summary>
public sealed class AdLoad
{
    private readonly Action<AdError?> _answer;
    private int _answered;

    internal AdLoad(AdFormat format, string unitId, Action<AdError?> answer)
    {
        Format = format;
        UnitId = unitId;
        _answer = answer;
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public bool IsAnswered => Volatile.Read(ref _answered) != 0;

    public void Fill() => Answer(null);

    public void Fail(AdError error) => Answer(error ?? new AdError(AdError.Internal, "The load failed."));

    private void Answer(AdError? error)
    {
        if (Interlocked.Exchange(ref _answered, 1) == 0)
        {
            _answer(error);
        }
    }
}
