/*
 * Tests where a saved window reopens, how its placement is stored, and where screenshots go. The
 * environment and the check for existing files are passed in as functions, so the folder and
 * screenshot tests touch no real directory.
 */
namespace Hush.Engine.Tests.Shell;

public sealed class WindowPlacementTests
{
    private static readonly MonitorArea Main = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 2560, 1440);

    /// <summary>
    /// The first monitor is the main one. A window spilling over its right edge is only pushed
    /// back: 1920 - 540 = 1380. One that lies off the monitors or has its title bar above the top
    /// is centred instead: (1920 - 800) / 2 = 560 and (1080 - 900) / 2 = 90. Size is limited to the
    /// monitor and to the minimum of 270 by 480 passed to Fit.
    /// </summary>
    public static TheoryData<string, WindowPlacement, MonitorArea[], WindowPlacement> Cases => new()
    {
        { "on the main monitor, kept", new(100, 80, 540, 1000, false), [Main], new(100, 80, 540, 1000, false) },
        { "on the second monitor, kept", new(2200, 100, 800, 1200, true), [Main, Right], new(2200, 100, 800, 1200, true) },
        { "on a monitor that is gone, centred on the main one", new(2200, 100, 800, 900, false), [Main], new(560, 90, 800, 900, false) },
        { "larger than any monitor, shrunk to the main one and centred", new(-5000, -5000, 9000, 9000, false), [Main, Right], new(0, 0, 1920, 1080, false) },
        { "spilling over the right edge, pulled back inside", new(1700, 50, 540, 900, false), [Main], new(1380, 50, 540, 900, false) },
        { "title bar above the top, centred", new(100, -500, 540, 900, false), [Main], new(690, 90, 540, 900, false) },
        { "never below the smallest window", new(10, 10, 100, 100, false), [Main], new(10, 10, 270, 480, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_window_is_fitted_to_the_monitors_present(string why, WindowPlacement stored, MonitorArea[] monitors, WindowPlacement expected)
    {
        Assert.True(expected == stored.Fit(monitors, 270, 480), why);
    }

    [Fact]
    public void The_placement_and_the_fullscreen_flag_round_trip_through_the_store_and_a_fresh_store_has_none()
    {
        var store = new MemoryPreferenceStore();
        Assert.Null(WindowPlacement.Load(store));

        // A negative x must survive the trip, since a monitor can lie to the left of the main one.
        var placement = new WindowPlacement(-1200, 40, 700, 1000, true);
        placement.Save(store);
        Assert.Equal(placement, WindowPlacement.Load(store));

        // A size that is no size is not a placement: the window opens at its default.
        store.SetInt(WindowPlacement.WIDTH_KEY, -3);
        Assert.Null(WindowPlacement.Load(store));
    }

    /// <summary>
    /// An absolute path is used as it stands, with no folder added. A relative or missing one falls
    /// back to Pictures/Hush under the home directory.
    /// </summary>
    [Theory]
    [InlineData("/srv/pictures", "/srv/pictures")]
    [InlineData("relative/pictures", "/home/ann/Pictures/Hush")]
    [InlineData(null, "/home/ann/Pictures/Hush")]
    public void Screenshots_go_to_the_pictures_folder_the_desktop_names(string? variable, string expected)
    {
        string? Environment(string name) => name switch
        {
            "XDG_PICTURES_DIR" => variable,
            "HOME" => "/home/ann",
            _ => null,
        };

        Assert.Equal(expected, UserFolders.PicturesDirectory(Environment));
    }

    [Fact]
    public void A_screenshot_takes_the_first_free_number_and_none_when_all_are_taken()
    {
        var taken = new HashSet<string> { "/p/Hush-0001.png", "/p/Hush-0002.png", "/p/Hush-0004.png" };
        // The first gap wins, so 3 is chosen although 4 exists. When every number is taken the
        // search ends with null and overwrites nothing.
        Assert.Equal("/p/Hush-0003.png", UserFolders.NextScreenshotPath("/p", taken.Contains));
        Assert.Null(UserFolders.NextScreenshotPath("/p", _ => true));
    }
}
