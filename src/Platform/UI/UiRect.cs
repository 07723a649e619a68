using System.Numerics;

namespace FortuneIsland.Platform.UI;

/// <summary>A rectangle, x and y its bottom-left corner (y grows upward).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Centre => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Top;

    public UiRect Scaled(float scale) => new(X * scale, Y * scale, Width * scale, Height * scale);
}

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
