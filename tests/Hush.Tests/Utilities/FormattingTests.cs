/*
 * Pins three number-to-text helpers (clock time, ordinals, grouped thousands) by tables of inputs
 * and exact strings.
 */
using Hush.Utilities;

namespace Hush.Tests.Utilities;

public sealed class FormattingTests
{
    /// <summary>
    /// Fractions of a second are cut, not rounded, so 59.99 stays 00:59. There is no hours part:
    /// 3600 gives 60:00, and minutes may take three digits.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "00:59")]
    [InlineData(600f, "10:00")]
    [InlineData(75.9f, "01:15")]
    [InlineData(3600f, "60:00")]
    [InlineData(0f, "00:00")]
    [InlineData(6000f, "100:00")]
    public void Time_is_whole_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, seconds.ToStringTime());

    /// <summary>
    /// 11, 12 and 13 override the last digit, also above a hundred: 111 takes th where 101 takes
    /// st.
    /// </summary>
    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    public void Ordinal_suffix_follows_the_last_digits(int n, string expected) =>
        Assert.Equal(expected, n.ToStringWithSuffix());

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(999, "999")]
    [InlineData(-1000, "-1,000")]
    public void Display_groups_thousands_with_commas(int n, string expected) =>
        Assert.Equal(expected, n.ToDisplay());
}
