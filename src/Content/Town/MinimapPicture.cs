using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The island drawn from the town's layout for the maps: sea, beach and grass, the blocks (the
/// game's places in their own colours), the streets with their pavements, the harbor pier and
/// the big boat. One pixel a world unit; north (+Z) at the top. Made once per town.
/// </summary>
public static class MinimapPicture
{
    public static readonly Color Sea = new(0.16f, 0.36f, 0.58f);
    public static readonly Color Beach = new(0.86f, 0.79f, 0.58f);
    public static readonly Color Grass = new(0.4f, 0.6f, 0.34f);
    public static readonly Color Buildings = new(0.78f, 0.74f, 0.68f);
    public static readonly Color Street = new(0.27f, 0.27f, 0.3f);
    public static readonly Color Pavement = new(0.62f, 0.62f, 0.64f);
    public static readonly Color Pier = new(0.55f, 0.42f, 0.3f);
    public static readonly Color Boat = new(0.95f, 0.95f, 0.97f);

    /// <summary>The colour of a place block on the map.</summary>
    public static Color BlockColor(TownLayout.Block block) =>
        block == TownLayout.BankBlock ? new Color(0.93f, 0.82f, 0.45f)
        : block == TownLayout.PoliceBlock ? new Color(0.5f, 0.62f, 0.86f)
        : block == TownLayout.ShopBlock ? new Color(0.92f, 0.64f, 0.44f)
        : block == TownLayout.HomeBlock ? new Color(0.93f, 0.7f, 0.74f)
        : block == TownLayout.RentalBlock ? new Color(0.62f, 0.8f, 0.55f)
        : block == TownLayout.ForSaleBlock ? new Color(0.84f, 0.78f, 0.6f)
        : block == TownLayout.WellBlock ? new Color(0.55f, 0.8f, 0.9f)
        : block == TownLayout.ParkBlock ? new Color(0.3f, 0.56f, 0.3f)
        : block == TownLayout.SquareBlock ? new Color(0.8f, 0.78f, 0.72f)
        : Buildings;

    public static Texture Build()
    {
        var size = (int)TownLayout.MapWorldExtent;
        var t = new Texture("Island map", size, size);
        Fill(t, -TownLayout.MapWorldExtent, -TownLayout.MapWorldExtent, TownLayout.MapWorldExtent, TownLayout.MapWorldExtent, Sea);
        Fill(t, -TownLayout.LandHalf, -TownLayout.LandHalf, TownLayout.LandHalf, TownLayout.LandHalf, Beach);
        Fill(t, -TownLayout.LandHalf + 15f, -TownLayout.LandHalf + 15f, TownLayout.LandHalf - 15f, TownLayout.LandHalf - 15f, Grass);

        var inner = TownLayout.BlockInner * 0.5f;
        for (var column = 0; column < TownLayout.StreetCount - 1; column++)
        {
            for (var row = 0; row < TownLayout.StreetCount - 1; row++)
            {
                var c = TownLayout.BlockCentre(column, row);
                Fill(t, c.X - inner, c.Z - inner, c.X + inner, c.Z + inner, BlockColor(new TownLayout.Block(column, row)));
            }
        }

        var half = TownLayout.StreetWidth * 0.5f;
        var walk = half + TownLayout.PavementWidth;
        var reach = TownLayout.StreetReach;
        for (var i = 0; i < TownLayout.StreetCount; i++)
        {
            var line = TownLayout.StreetLine(i);
            Fill(t, line - walk, -reach, line + walk, reach, Pavement);
            Fill(t, -reach, line - walk, reach, line + walk, Pavement);
        }

        for (var i = 0; i < TownLayout.StreetCount; i++)
        {
            var line = TownLayout.StreetLine(i);
            Fill(t, line - half, -reach, line + half, reach, Street);
            Fill(t, -reach, line - half, reach, line + half, Street);
        }

        // The harbor road down to the pier, the pier, and the boat beside it.
        var pier = TownLayout.HarborPier;
        Fill(t, pier.X - half, pier.Z, pier.X + half, -reach, Street);
        Fill(t, pier.X - 6f, pier.Z - 60f, pier.X + 6f, pier.Z, Pier);
        var boat = TownLayout.BoatPosition;
        Fill(t, boat.X - 7f, boat.Z - 22f, boat.X + 7f, boat.Z + 22f, Boat);
        t.MarkChanged();
        return t;
    }

    /// <summary>The pixel of a world point: x grows east, rows grow south.</summary>
    public static (int X, int Y) Pixel(float worldX, float worldZ)
    {
        var half = TownLayout.MapWorldExtent * 0.5f;
        return ((int)MathF.Floor(worldX + half), (int)MathF.Floor(half - worldZ));
    }

    // Fills the world rectangle [x0, x1] × [z0, z1], clipped to the picture.
    private static void Fill(Texture t, float x0, float z0, float x1, float z1, Color color)
    {
        var (a, top) = Pixel(MathF.Min(x0, x1), MathF.Max(z0, z1));
        var (b, bottom) = Pixel(MathF.Max(x0, x1), MathF.Min(z0, z1));
        a = Math.Max(a, 0);
        top = Math.Max(top, 0);
        b = Math.Min(b, t.Width - 1);
        bottom = Math.Min(bottom, t.Height - 1);
        t.Fill(a, top, b - a + 1, bottom - top + 1, color);
    }
}
