/*
 * Flips a light's enabled state whenever the frame time summed in the timer reaches a randomly
 * drawn wait, then draws the next wait.
 */
using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Effects;

/// <summary>A faulty light: it switches on or off after a random wait between the two intervals, again and again.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class RandomBlinkLight : Behaviour
{
    public PointLight? pointLight;
    public float minInterval = 0.1f;
    public float maxInterval = 1f;
    public float timer;
    /// <summary>
    /// A length of wait counted from the last switch, not a point in game time.
    /// </summary>
    public float nextBlinkTime;

    public void SetRandomBlinkTime() => nextBlinkTime = World.Random.Range(minInterval, maxInterval);

    protected override void OnStart()
    {
        // A light set beforehand wins; the lookup only fills an empty field.
        if (pointLight is null)
        {
            pointLight = GetBehaviour<PointLight>();
        }

        if (pointLight is null)
        {
            Log.Error("Tidak ada komponen Light yang terhubung ke script!");
        }

        SetRandomBlinkTime();
    }

    protected override void OnFrame()
    {
        if (!pointLight.IsAlive())
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer >= nextBlinkTime)
        {
            pointLight.Enabled = !pointLight.Enabled;
            // The overshoot is dropped: with a 0.4 s wait and 0.25 s frames, the switch comes at
            // 0.5 s and counting restarts from 0, not 0.1.
            timer = 0f;
            SetRandomBlinkTime();
        }
    }
}
