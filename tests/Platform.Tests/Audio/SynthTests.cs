/*
 * Checks the synthesizer that builds clips from code: tones, seeded noise, fades and normalizing,
 * and clips whose samples are made only on first read. Synth methods chain on one buffer and
 * ToClip turns it into a clip, while Synth.Later takes a recipe and a promised length. The tests
 * compare the two ways and check that bad lengths are refused.
 */
using FortuneIsland.Platform.Audio;

namespace FortuneIsland.Platform.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void A_tone_has_its_frequency_and_stays_in_range()
    {
        var clip = new Synth(1f, 8000).Tone(0f, 1f, 100f, 100f, 1f, attack: 0f).ToClip("a");

        // 100 Hz for 1 s crosses zero upward 100 times.
        var upward = 0;
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            if (clip.Samples[i - 1] < 0f && clip.Samples[i] >= 0f)
            {
                upward++;
            }
        }

        // A cycle is 80 samples. The tone starts at zero with no negative sample before it, so
        // that first rise is not counted and 99 remain; 100 leaves room for rounding.
        Assert.InRange(upward, 99, 100);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(1f, clip.Length, 0.001f);
    }

    [Fact]
    public void A_clip_made_later_has_its_length_at_once_and_the_same_samples_made_once_on_first_read()
    {
        // One recipe serves both the deferred and the immediate clip, so any difference in samples
        // comes from how they were made. It contains noise, so rate and seed must match too.
        static Synth Recipe(Synth s) => s.Noise(0f, 0.3f, 0.8f, 0.4f).Tone(0.1f, 0.2f, 440f, 220f, 0.5f, decay: 0.05f).Normalize(0.7f);
        var made = 0;
        var later = Synth.Later("later", 0.3f, s =>
        {
            made++;
            return Recipe(s);
        }, sampleRate: 11025, seed: 9);

        Assert.Equal(0, made);
        Assert.False(later.IsRendered);
        var now = Recipe(new Synth(0.3f, 11025, seed: 9)).ToClip("now");
        Assert.Equal(now.Length, later.Length);
        Assert.Equal(11025, later.SampleRate);
        Assert.Equal("later", later.Name);
        // Length, sample rate and name are answered from the arguments of Later without running
        // the recipe.
        Assert.Equal(0, made);

        Assert.Equal(now.Samples, later.Samples);
        // The same array comes back on a second read, so the recipe runs once and its result is
        // kept.
        Assert.Same(later.Samples, later.Samples);
        Assert.True(later.IsRendered);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_recipe_that_makes_another_length_is_refused_on_first_read_naming_the_clip()
    {
        // The recipe ignores the synth it is given and returns half the promised length. That can
        // only be noticed when it runs, so Length still reports 0.5 before the read throws.
        var clip = Synth.Later("short", 0.5f, _ => new Synth(0.25f));
        Assert.Equal(0.5f, clip.Length, 0.001f);
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("'short'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN is listed because it fails ordinary comparisons, so a check written as seconds &lt;= 0
    /// alone would let it through. The error must come from Later itself, before the recipe runs.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(121f)]
    public void A_clip_made_later_with_a_bad_length_is_refused_at_once(float seconds)
    {
        var made = false;
        Assert.Throws<ArgumentOutOfRangeException>(() => Synth.Later("bad", seconds, s =>
        {
            made = true;
            return s;
        }));
        Assert.False(made);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_differs_for_another()
    {
        var a = new Synth(0.1f, seed: 4).Noise(0f, 0.1f, 1f, 1f).Samples;
        var b = new Synth(0.1f, seed: 4).Noise(0f, 0.1f, 1f, 1f).Samples;
        var c = new Synth(0.1f, seed: 5).Noise(0f, 0.1f, 1f, 1f).Samples;

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Loop_fade_silences_the_joint_and_normalize_sets_the_peak()
    {
        // The noise has no attack, so the zero at the start comes from LoopFade. Normalize goes
        // last because fading can lower the peak it has to set.
        var s = new Synth(0.5f).Noise(0f, 0.5f, 3f, 0.5f, attack: 0f).LoopFade().Normalize(0.5f);

        Assert.Equal(0f, s.Samples[0]);
        Assert.Equal(0.5f, s.Samples.Max(MathF.Abs), 0.0001f);
        Assert.True(MathF.Abs(s.Samples[^1]) < 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(500f)]
    public void A_bad_length_is_refused(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Synth(seconds));
}
