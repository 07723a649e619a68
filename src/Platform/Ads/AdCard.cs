namespace FortuneIsland.Platform.Ads;

/// <summary>What the offline network's promotional cards show.</summary>
public enum AdPicture
{
    Harbor,
    Wells,
    Shops,
}

/// <summary>One of the game's own promotional cards: a picture drawn in code and a line of text.</summary>
public sealed record AdCard(AdPicture Picture, string Line);
