using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>The directional light: it shines along its object's forward. The game turns and tints it every frame (day and night).</summary>
public sealed class SunLight : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction light travels in.</summary>
    public Vector3 Direction => Transform.Forward;
}
