using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Demo;

/// <summary>Switches its light (a child object) on and off at random intervals, in a routine.</summary>
public sealed class Blinker : Behaviour
{
    public SceneObject? Light { get; set; }

    public float MinInterval { get; set; } = 0.5f;

    public float MaxInterval { get; set; } = 3f;

    /// <summary>How often the light has changed.</summary>
    public int Blinks { get; private set; }

    protected override void OnStart() => StartRoutine(Blink());

    private IEnumerator<Wait> Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(World.Random.Range(MinInterval, MaxInterval));
            if (Light.IsAlive())
            {
                Light.SetActive(!Light.ActiveSelf);
                Blinks++;
            }
        }
    }
}
