/*
 * Checks the sample data of the game's sound clips: unique names, sensible length and loudness,
 * and loops whose ends meet.
 */
using FortuneIsland.Content.Sounds;

namespace FortuneIsland.Game.Tests.Content;

public class GameSoundsTests
{
    [Fact]
    public void Every_game_sound_is_audible_in_range_and_named()
    {
        var names = new HashSet<string>();
        foreach (var clip in GameSounds.All)
        {
            // Add returns false for a name already in the set, so this catches duplicates.
            Assert.True(names.Add(clip.Name), $"two clips are named '{clip.Name}'");
            Assert.InRange(clip.Length, 0.03f, 5f);
            // The largest absolute sample: below 0.3 is too quiet, above 1 is out of range.
            var peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
        }

        Assert.Equal(3, GameSounds.Explosions.Count);
        Assert.Equal(10, names.Count);
    }

    [Fact]
    public void Looping_sounds_join_without_a_click()
    {
        foreach (var clip in new[] { GameSounds.Tension, GameSounds.Rain, GameSounds.EngineHum, GameSounds.Siren })
        {
            // A loop plays the first sample straight after the last, so a large step between them
            // is heard as a click.
            Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) < 0.02f, $"{clip.Name} jumps at its loop point");
        }
    }
}
