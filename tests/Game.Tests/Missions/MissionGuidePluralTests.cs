/*
 * Checks how MissionGuide.Plural words an item name for a given count.
 */
using FortuneIsland.Game.Missions;

namespace FortuneIsland.Game.Tests.Missions;

public class MissionGuidePluralTests
{
    /// <summary>
    /// A count of 1 keeps the name. Otherwise the noun before "of" changes, x, ss and ch take "es",
    /// and Fish and an empty name stay as they are.
    /// </summary>
    [Theory]
    [InlineData("Key", 3, "Keys")]
    [InlineData("Key", 1, "Key")]
    [InlineData("Fish", 3, "Fish")]
    [InlineData("Cargo box", 6, "Cargo boxes")]
    [InlineData("Bag of rice", 4, "Bags of rice")]
    [InlineData("Bag of rice", 1, "Bag of rice")]
    [InlineData("Lantern", 2, "Lanterns")]
    [InlineData("Glass", 2, "Glasses")]
    [InlineData("Torch", 2, "Torches")]
    [InlineData("", 2, "")]
    public void The_guide_line_names_the_items_left_in_good_English(string item, int count, string expected) =>
        Assert.Equal(expected, MissionGuide.Plural(item, count));
}
