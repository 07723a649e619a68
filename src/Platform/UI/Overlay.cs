using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.UI;

public enum OverlayKind
{
    Label,
    Box,
}

/// <summary>One thing drawn by the overlay pass, in reference-canvas units.</summary>
public readonly record struct OverlayCommand(OverlayKind Kind, UiRect Rect, string Text, float FontSize, Color Color, HorizontalAlign Horizontal, VerticalAlign Vertical);

/// <summary>
/// The immediate-mode overlay: behaviours call it from their overlay hook and what they ask
/// for is drawn over everything this frame only.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayCommand> _commands = [];

    public IReadOnlyList<OverlayCommand> Commands => _commands;

    public void Label(UiRect rect, string text, float fontSize, Color color, HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top) =>
        _commands.Add(new(OverlayKind.Label, rect, text ?? string.Empty, fontSize, color, horizontal, vertical));

    public void Box(UiRect rect, Color color) =>
        _commands.Add(new(OverlayKind.Box, rect, string.Empty, 0f, color, HorizontalAlign.Left, VerticalAlign.Top));

    /// <summary>The backend calls this once it has drawn the frame's commands.</summary>
    public void Clear() => _commands.Clear();
}
