/*
 * Gives translation tests a temporary content folder in place of the shipped one. A derived test
 * writes its tables and flags there, may set the device language, and then builds the hub with
 * BuildHub.
 */
using Hush.Engine;

namespace Hush.Tests.Services;

/// <summary>A hub over a small content root of its own translation tables and flags.</summary>
public abstract class I18nTest : HubTest
{
    /// <summary>
    /// The base constructor has already made the world, so its resources can be replaced here,
    /// before any hub loads from them.
    /// </summary>
    protected I18nTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "hush-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        World.Resources = new Resources(new ContentRoot(Root));
    }

    protected string Root { get; }

    protected void Write(string relative, string text)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// The image is 2 pixels high with 4 bytes per pixel, so a width of 3 needs 24 bytes. Tests can
    /// tell flags apart by width.
    /// </summary>
    protected void WriteFlag(string code, int width) =>
        WriteBytes("Sprites/I18n/" + code + ".png", PngImage.Encode(width, 2, Enumerable.Repeat((byte)200, width * 2 * 4).ToArray()));

    protected void WriteBytes(string relative, byte[] bytes)
    {
        var file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>The device says its language through LANG, as a desktop session does.</summary>
    protected void DeviceLanguage(string? lang) =>
        Application.Current = new ApplicationShell(
            new ApplicationShellSettings { Debug = true, Environment = name => name == "LANG" ? lang : null },
            Clock);

    /// <summary>
    /// Removes the folder with everything written to it, then lets the base class detach its log
    /// sink.
    /// </summary>
    public override void Dispose()
    {
        Directory.Delete(Root, recursive: true);
        base.Dispose();
    }
}
