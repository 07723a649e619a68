using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Text at a point in the world (signs, name plates), drawn facing the camera. Its size shrinks
/// with distance down to <see cref="MinPixelSize"/>, so it stays readable; it is hidden behind
/// the camera and beyond <see cref="MaxDistance"/>.
/// </summary>
public sealed class WorldText : Behaviour
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The text's height in metres.</summary>
    public float WorldHeight { get; set; } = 0.5f;

    public float MinPixelSize { get; set; } = 14f;

    public float MaxPixelSize { get; set; } = 64f;

    public float MaxDistance { get; set; } = 60f;

    public Vector3 Offset { get; set; }

    /// <summary>Where and how large to draw: centre in pixels from the bottom-left, and pixel height. False when hidden.</summary>
    public bool TryPlace(Camera camera, out Vector2 centre, out float pixelSize)
    {
        ArgumentNullException.ThrowIfNull(camera);
        centre = default;
        pixelSize = 0f;
        var point = Transform.Position + Offset;
        var screen = camera.WorldToScreen(point);
        if (_text.Length == 0 || screen.Z <= camera.NearClip || screen.Z > MaxDistance)
        {
            return false;
        }

        var pixelsPerMetre = World.Screen.Height / (2f * screen.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        pixelSize = Math.Clamp(WorldHeight * pixelsPerMetre, MinPixelSize, MathF.Max(MinPixelSize, MaxPixelSize));
        centre = new Vector2(screen.X, screen.Y);
        return true;
    }
}
