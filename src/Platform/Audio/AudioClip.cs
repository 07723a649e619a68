namespace FortuneIsland.Platform.Audio;

/// <summary>
/// A sound as mono PCM samples in -1..1. A clip may be made from a recipe instead: its length is
/// known at once and its samples are made on first use, so a run that plays no sound (headless)
/// never makes them.
/// </summary>
public sealed class AudioClip
{
    private readonly int _sampleCount;
    private readonly object? _gate;
    private Func<float[]>? _render;
    private float[]? _samples;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(name, sampleRate);
        Name = name ?? string.Empty;
        SampleRate = sampleRate;
        _samples = samples;
        _sampleCount = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes when they are first read.</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        CheckRate(name, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name ?? string.Empty;
        SampleRate = sampleRate;
        _sampleCount = sampleCount;
        _render = render;
        _gate = new object();
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The samples; a clip made from a recipe makes them here the first time.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Render();

    /// <summary>Whether the samples exist yet (always, for a clip given its samples).</summary>
    public bool IsRendered => Volatile.Read(ref _samples) is not null;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_sampleCount / SampleRate;

    public override string ToString() => Name;

    private float[] Render()
    {
        lock (_gate!)
        {
            if (_samples is not null)
            {
                return _samples;
            }

            var made = _render!() ?? throw new InvalidOperationException($"Clip '{Name}': its recipe made no samples");
            if (made.Length != _sampleCount)
            {
                throw new InvalidOperationException($"Clip '{Name}': its recipe made {made.Length} samples, not the {_sampleCount} it promised");
            }

            Volatile.Write(ref _samples, made);
            _render = null;
            return made;
        }
    }

    private static void CheckRate(string name, int sampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a sample rate of 8000 to 192000 Hz");
        }
    }
}
