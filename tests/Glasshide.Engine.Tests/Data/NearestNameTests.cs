using Glasshide.Engine.Data;

namespace Glasshide.Engine.Tests.Data;

public class NearestNameTests
{
    private static readonly string[] Known = ["count", "speed", "label", "target", "points", "pointer", "mask", "a"];

    [Theory]
    [InlineData("cuont", "count")]          // two neighbours swapped
    [InlineData("sped", "speed")]           // a letter missing
    [InlineData("labell", "label")]         // a letter too many
    [InlineData("tarjet", "target")]        // a wrong letter
    [InlineData("LABEL", "label")]          // case does not count
    [InlineData("pointe", "points")]        // a tie goes to the first known name
    [InlineData("tragte", "target")]        // two slips in a longer name
    [InlineData("b", null)]                 // a one-letter name has no room for a slip
    [InlineData("msak", "mask")]            // one slip in a short name
    [InlineData("mkas", null)]              // two are too many
    [InlineData("velocity", null)]          // nothing alike
    [InlineData("", null)]
    public void A_mistyped_name_suggests_the_nearest_known_one_and_a_far_one_nothing(string name, string? expected)
    {
        Assert.Equal(expected, NearestName.Among(name, Known));
    }

    [Fact]
    public void A_huge_name_is_turned_down_without_being_compared_letter_by_letter()
    {
        var huge = new string('c', 1_000_000);
        Assert.Null(NearestName.Among(huge, Known));
    }
}
