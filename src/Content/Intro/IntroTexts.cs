/*
 * Supplies the spoken and written text of the game's opening, with the faces of its two speakers.
 * Arrival pairs a speaker name with a line, and its array order is the order of the talk; Tutorial
 * is a plain list of strings in reading order. The speaker names are shared constants, so code
 * that picks a face for a line can compare against them. Nothing here draws or shows anything: the
 * faces are only colour sets in the form that Portraits.Paint takes.
 */
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Intro;

/// <summary>What the captain and the player say on arriving, and the captain's first-start tutorial.</summary>
public static class IntroTexts
{
    public const string Captain = "Captain Rosa";
    public const string Player = "You";

    /// <summary>
    /// Colours go in the order background, skin, hair, shirt. With Cap set, Portraits.Paint draws
    /// no hair and uses the shirt colour for the cap, so the hair colour here shows only in the
    /// brows.
    /// </summary>
    public static readonly Portraits.Face CaptainFace = new(new Color(0.2f, 0.42f, 0.62f), new Color(0.78f, 0.56f, 0.42f), new Color(0.25f, 0.17f, 0.12f), new Color(0.1f, 0.16f, 0.35f), Cap: true);

    /// <summary>
    /// Cap and Beard keep their default of false, so the hair colour paints both the hair and the
    /// brows.
    /// </summary>
    public static readonly Portraits.Face PlayerFace = new(new Color(0.85f, 0.6f, 0.3f), new Color(0.95f, 0.82f, 0.68f), new Color(0.3f, 0.2f, 0.12f), new Color(0.2f, 0.45f, 0.85f));

    /// <summary>The arrival: who says what, in order.</summary>
    public static readonly (string Speaker, string Text)[] Arrival =
    [
        (Captain, "Welcome to Fortune Island, friend. Last stop of this old ferry."),
        (Player, "So this is it. I came with empty pockets and big plans."),
        (Captain, "Everyone does. The big boat in the harbor takes only those who carry ten million dollars."),
        (Player, "Ten million? Where do I even start?"),
        (Captain, "Pick up the coins in the streets, and bank your cash. What you carry is lost if you fall."),
        (Player, "Then I buy wells and rent out houses."),
        (Captain, "Now you're talking. Mind the air drops, and look after your wife."),
        (Player, "See you at the big boat, Captain."),
    ];

    /// <summary>The tutorial the first time the town starts: short, and what to do first.</summary>
    public static readonly string[] Tutorial =
    [
        "Here we are! Walk with WASD, run with Shift, and move the mouse to look around.",
        "Your first money: Pak Budi, the yellow ! on the map, has an errand for you. The line at the top always says what to do next.",
        "Raid sirens and bombs are only noise and smoke. From day 3, bombs hanging in the sky do hurt: keep away from them.",
        "Coins lie about the streets: walk over them and they are yours. Your money is at the top left.",
        "Cash you carry is lost if you die. Take it to the BANK ($ on the map) and deposit it.",
        "Money makes money: walk up to a well (W on the map) and press E to buy it; it sells water. Rows of houses pay rent.",
        "More townspeople with a yellow ! hand out errands, and the police pay for wanted criminals. Esc pauses and saves.",
        "Ten million dollars buys your place on the big boat. Good luck!",
    ];
}
