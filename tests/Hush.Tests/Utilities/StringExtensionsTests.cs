/*
 * Pins the text helpers by tables: changes of case and spacing, where null gives an empty string,
 * and the parsing of HTML colours.
 */
using Hush.Engine;
using Hush.Utilities;

namespace Hush.Tests.Utilities;

public sealed class StringExtensionsTests
{
    /// <summary>
    /// Spaces go only where a capital follows a small letter, so TV stays whole. Camel case drops
    /// existing spaces, even double ones, while the other helpers keep them.
    /// </summary>
    [Theory]
    [InlineData(null, "", "", "", "")]
    [InlineData("", "", "", "", "")]
    [InlineData("NightVision", "NightVision", "Night Vision", "nightVision", "Night vision")]
    [InlineData("MaxItem count", "MaxItem count", "Max Item count", "maxItemCount", "Max item count")]
    [InlineData("lamp", "Lamp", "lamp", "lamp", "Lamp")]
    [InlineData("TV", "TV", "TV", "tV", "Tv")]
    [InlineData("a  b", "A  b", "a  b", "aB", "A  b")]
    public void Case_helpers(string? s, string capitalized, string spaced, string camel, string sentence)
    {
        Assert.Equal(capitalized, s.ToCapitalize());
        Assert.Equal(spaced, s.AddSpacesToSentence());
        Assert.Equal(camel, s.ToCamelCase());
        Assert.Equal(sentence, s.EnumToString());
    }

    /// <summary>
    /// Eight digits carry alpha last, so 80 gives 128 / 255; six digits and names are opaque.
    /// Unreadable text and null give white, not an exception.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("black", 0f, 0f, 0f, 1f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    [InlineData(null, 1f, 1f, 1f, 1f)]
    public void Html_colours_parse_and_failures_give_white(string? s, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), s.ToColor());
}
