namespace FortuneIsland.Platform.Audio;

/// <summary>
/// Small sound synthesis for clips made in code: tones, noise, envelopes and mixing into a
/// buffer of samples. Deterministic: noise comes from a seeded generator.
/// </summary>
public sealed class Synth
{
    public const int DefaultRate = 22050;

    private uint _noise;

    public Synth(float seconds, int sampleRate = DefaultRate, uint seed = 1)
    {
        SampleRate = sampleRate;
        Samples = new float[SampleCount(seconds, sampleRate)];
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public float Seconds => (float)Samples.Length / SampleRate;

    /// <summary>Adds a sine tone sliding from one frequency to another, shaped by attack and exponential decay.</summary>
    public Synth Tone(float start, float length, float fromHz, float toHz, float volume, float attack = 0.005f, float decay = 0f, Waveform wave = Waveform.Sine)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < Samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var hz = fromHz + ((toHz - fromHz) * (i / (float)Math.Max(1, count)));
            phase += hz / SampleRate;
            var envelope = Envelope(t, length, attack, decay);
            Samples[first + i] += volume * envelope * Shape(wave, phase);
        }

        return this;
    }

    /// <summary>Adds white noise through a one-pole low-pass (0 = dull rumble, 1 = hiss).</summary>
    public Synth Noise(float start, float length, float volume, float brightness, float attack = 0.005f, float decay = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var smoothing = Math.Clamp(brightness, 0.001f, 1f);
        var low = 0f;
        for (var i = 0; i < count && first + i < Samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            low += (NextNoise() - low) * smoothing;
            Samples[first + i] += volume * Envelope(t, length, attack, decay) * low / MathF.Sqrt(smoothing);
        }

        return this;
    }

    /// <summary>Fades the ends so a looping clip joins without a click.</summary>
    public Synth LoopFade(float seconds = 0.02f)
    {
        var n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            Samples[i] *= k;
            Samples[^(i + 1)] *= k;
        }

        return this;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < Samples.Length; i++)
            {
                Samples[i] *= k;
            }
        }

        return this;
    }

    public AudioClip ToClip(string name) => new(name, SampleRate, Samples);

    /// <summary>
    /// A clip synthesised only when its samples are first read: <paramref name="compose"/> gets a
    /// fresh synth of <paramref name="seconds"/> and returns it finished, as a chain ending in
    /// <see cref="ToClip"/> would. The same samples, made later or never.
    /// </summary>
    public static AudioClip Later(string name, float seconds, Func<Synth, Synth> compose, int sampleRate = DefaultRate, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(compose);
        return new AudioClip(name, sampleRate, SampleCount(seconds, sampleRate), () => compose(new Synth(seconds, sampleRate, seed)).Samples);
    }

    private static int SampleCount(float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || seconds > 120f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A synthesised clip lasts more than 0 and at most 120 seconds");
        }

        return Math.Max(1, (int)(seconds * sampleRate));
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        var a = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var release = MathF.Min(1f, MathF.Max(0f, (length - t) / 0.005f));
        var d = decay > 0f ? MathF.Exp(-t / decay) : 1f;
        return a * d * release;
    }

    private static float Shape(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Saw => (2f * p) - 1f,
            Waveform.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    private float NextNoise()
    {
        // xorshift32: cheap, and the same clip every run.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }
}

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
