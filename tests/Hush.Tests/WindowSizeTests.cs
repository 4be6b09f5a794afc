/*
 * Checks that a window size is parsed as a whole or refused with null.
 */
namespace Hush.Tests;

public sealed class WindowSizeTests
{
    /// <summary>
    /// The smallest size, 270 by 480, and 8192 by 8192 are accepted; signs, exponents, leading
    /// spaces and extra parts are refused. A width of 0 marks a refusal.
    /// </summary>
    [Theory]
    [InlineData("540x1163", 540, 1163)]
    [InlineData("270X480", 270, 480)]
    [InlineData("8192x8192", 8192, 8192)]
    [InlineData("269x480", 0, 0)]
    [InlineData("270x479", 0, 0)]
    [InlineData("9000x600", 0, 0)]
    [InlineData("-540x1163", 0, 0)]
    [InlineData("540x", 0, 0)]
    [InlineData("540x1163x2", 0, 0)]
    [InlineData("1e3x600", 0, 0)]
    [InlineData(" 540x1163", 0, 0)]
    public void Only_whole_sizes_the_window_can_open_at_are_taken(string text, int width, int height)
    {
        var size = WindowSize.Parse(text);

        Assert.Equal(width == 0 ? null : (width, height), size);
    }
}
