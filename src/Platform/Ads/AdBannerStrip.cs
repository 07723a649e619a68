using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// A banner on the canvas. Its 320 × 50 points are drawn at twice that in reference units, as a
/// phone of density 2 shows them, so its line stays readable on a 1080-line canvas.
/// </summary>
internal static class AdBannerStrip
{
    public const string ObjectName = "Ad banner";

    /// <summary>Reference units per banner point.</summary>
    public const float Density = 2f;

    /// <summary>A bottom banner stands this far above the bottom edge, clear of the help line.</summary>
    public const float BottomMargin = 64f;

    public static SceneObject Build(World world, OfflineAdNetwork network, BannerView banner)
    {
        var size = new Vector2(banner.Size.Width * Density, banner.Size.Height * Density);
        var bottom = banner.Position == AdPosition.Bottom;
        var strip = world.CreateObject(ObjectName).Add(new Panel { Color = new Color(0.97f, 0.95f, 0.88f, 0.97f) });
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, bottom ? 0f : 1f);
        strip.Pivot = new Vector2(0.5f, bottom ? 0f : 1f);
        strip.AnchoredPosition = new Vector2(0f, bottom ? BottomMargin : -BottomMargin);
        strip.Size = size;
        var card = banner.Card ?? new AdCard(AdPicture.Harbor, "Fortune Island");
        var picture = world.CreateObject("Ad banner image", strip.Transform).Add(new Image { Texture = network.Picture(card.Picture), RaycastTarget = false });
        picture.AnchorMin = picture.AnchorMax = picture.Pivot = new Vector2(0f, 0.5f);
        picture.AnchoredPosition = new Vector2(4f, 0f);
        picture.Size = new Vector2((size.Y - 8f) * 16f / 9f, size.Y - 8f);
        var line = world.CreateObject("Ad banner line", strip.Transform).Add(new Label { Text = card.Line, FontSize = 26f, WordWrap = true, Color = new Color(0.1f, 0.12f, 0.2f), Horizontal = HorizontalAlign.Left });
        line.AnchorMin = line.AnchorMax = line.Pivot = new Vector2(1f, 0.5f);
        line.AnchoredPosition = new Vector2(-10f, 0f);
        line.Size = new Vector2(size.X - picture.Size.X - 24f, size.Y - 6f);
        var tag = world.CreateObject("Ad banner tag", strip.Transform).Add(new Label { Text = "Ad", FontSize = 20f, Color = new Color(0.55f, 0.4f, 0f), Horizontal = HorizontalAlign.Right });
        tag.AnchorMin = tag.AnchorMax = tag.Pivot = new Vector2(1f, 1f);
        tag.Size = new Vector2(40f, 22f);
        return strip.SceneObject;
    }
}
