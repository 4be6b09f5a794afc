/*
 * Runs whole edits on real files: each test writes a manifest into its own temporary folder, lets
 * VLXmlHandler load, change and save it, then reads the bytes or text back. The handler finds
 * files through the static DataFolder, which the constructor points at the temporary folder and
 * Cleanup resets. The assertions therefore cover what in-memory tests cannot: indentation, line
 * endings, the byte order mark and leftover files.
 */
using System.Text;
using Hush.Tools.Manifest;
using static Hush.Tools.Tests.Manifests;

namespace Hush.Tools.Tests;

public sealed class UpdateDocumentTests : ToolTest
{
    private readonly TempFolder _folder = new();

    public UpdateDocumentTests()
    {
        VLXmlHandler.DataFolder = _folder.Path;
    }

    protected override void Cleanup()
    {
        // ToolTest.Dispose calls this after each test; the static is cleared so that no later test
        // resolves paths against a deleted folder.
        VLXmlHandler.DataFolder = null;
        _folder.Dispose();
    }

    [Fact]
    public void APathIsTakenFromTheDataFolderAndTheEditIsSaved()
    {
        Directory.CreateDirectory(Path.Combine(_folder.Path, "android"));
        var file = _folder.Write("android/AndroidManifest.xml", Game);

        VLXmlHandler.UpdateDocument("android/AndroidManifest.xml", (document, root) =>
            VLXmlHandler.CreateElement(document, root, Permission("android.permission.CAMERA"), insertBefore: false));

        Assert.Contains("android:name=\"android.permission.CAMERA\"", File.ReadAllText(file), StringComparison.Ordinal);
        // The manifest must be alone in its directory, so a save may not leave a temporary or
        // backup file beside it.
        Assert.Equal(["AndroidManifest.xml"], Directory.GetFiles(Path.GetDirectoryName(file)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedEditLeavesTheFileUntouched()
    {
        // With \r\n line endings, even a rewrite that merely normalised them would fail the byte
        // comparison below.
        var bytes = Encoding.UTF8.GetBytes(Game.Replace("\n", "\r\n", StringComparison.Ordinal));
        var file = _folder.Write("AndroidManifest.xml", bytes);

        // The root path "manifest" lacks its leading slash, so CreateElement returns Failed, the
        // callback returns false, and EditDocument must report false without saving.
        var saved = VLXmlHandler.EditDocument("AndroidManifest.xml", (document, root) =>
            VLXmlHandler.CreateElement(document, root, new VLXmlElement("manifest", "uses-permission"), false) == VLXmlEditResult.Created);

        Assert.False(saved);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Equal(["AndroidManifest.xml"], _folder.Files());
    }

    [Fact]
    public void NewAndRemovedElementsKeepTheFilesIndentation()
    {
        var file = _folder.Write("AndroidManifest.xml", Game);

        VLXmlHandler.UpdateDocument("AndroidManifest.xml", (document, root) =>
        {
            VLXmlHandler.CreateElement(document, root, Permission("android.permission.CAMERA"), insertBefore: false);
            VLXmlHandler.CreateElement(document, root, Permission("android.permission.WAKE_LOCK"), insertBefore: true);
            VLXmlHandler.CreateElement(document, root, new VLXmlElement(Application, "service", InAndroid("name", ".Sync")), false);
            VLXmlHandler.DeleteNode(root, MetaData("com.example.ads.APPLICATION_ID", "app-000"));
        });

        var text = File.ReadAllText(file);
        // WAKE_LOCK goes before the first permission and CAMERA after the last, while the blank
        // lines around the group stay outside it.
        Assert.Contains(
            "\n\n    <uses-permission android:name=\"android.permission.WAKE_LOCK\" />"
            + "\n    <uses-permission android:name=\"android.permission.INTERNET\" />"
            + "\n    <uses-permission android:name=\"android.permission.VIBRATE\" />"
            + "\n    <uses-permission android:name=\"android.permission.CAMERA\" />\n\n",
            text,
            StringComparison.Ordinal);
        // The deleted meta-data stood between the activity and the push channel; its line must go
        // entirely, leaving no blank line there.
        Assert.Contains(
            "\n        </activity>"
            + "\n        <meta-data android:name=\"com.example.push.Channel\" android:value=\"default\" tools:node=\"replace\" />"
            + "\n        <service android:name=\".Sync\" />"
            + "\n    </application>\n",
            text,
            StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, "\n")]
    [InlineData(true, "\n")]
    [InlineData(false, "\r\n")]
    [InlineData(true, "\r\n")]
    public void TheFileKeepsItsByteOrderMarkAndLineEndings(bool byteOrderMark, string newLine)
    {
        var text = Game.Replace("\n", newLine, StringComparison.Ordinal);
        // GetBytes does not emit a byte order mark, so the preamble, which is empty when
        // byteOrderMark is false, is put in front by hand.
        var file = _folder.Write("AndroidManifest.xml", new UTF8Encoding(byteOrderMark).GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray());

        VLXmlHandler.UpdateDocument("AndroidManifest.xml", (document, root) =>
            VLXmlHandler.CreateElement(document, root, Permission("android.permission.CAMERA"), insertBefore: false));

        var bytes = File.ReadAllBytes(file);
        Assert.Equal(byteOrderMark, bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        var saved = new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?>" + newLine + "<manifest", saved, StringComparison.Ordinal);
        var lineFeeds = saved.Count(c => c == '\n');
        // Splitting on \r\n gives one part more than there are pairs: "a\r\nb\r\n" gives 3 parts,
        // so 2 pairs. When pairs, carriage returns and line feeds are equal in number, no line
        // ending is mixed or stray; for \n files both counts must be 0.
        Assert.Equal(newLine == "\r\n" ? lineFeeds : 0, saved.Split("\r\n").Length - 1);
        Assert.Equal(newLine == "\r\n" ? lineFeeds : 0, saved.Count(c => c == '\r'));
        Assert.Contains("android.permission.CAMERA\" />" + newLine, saved, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileWithoutDeclarationGetsNoneAndItsClosingTagStays()
    {
        // This root declares no android prefix, so the new element has to carry the xmlns:android
        // declaration itself. It also has no sibling whose indentation could be copied, yet four
        // spaces are expected.
        var file = _folder.Write("AndroidManifest.xml", "<manifest package=\"com.example.hush\">\n</manifest>\n");

        VLXmlHandler.UpdateDocument("AndroidManifest.xml", (document, root) =>
            VLXmlHandler.CreateElement(document, root, Permission("android.permission.CAMERA"), false));

        Assert.Equal(
            "<manifest package=\"com.example.hush\">\n    <uses-permission android:name=\"android.permission.CAMERA\" xmlns:android=\"http://schemas.android.com/apk/res/android\" />\n</manifest>\n",
            File.ReadAllText(file));
    }

    [Fact]
    public void NoUpdatesStillWritesAValidDocument()
    {
        var file = _folder.Write("AndroidManifest.xml", Game);

        // A null callback is accepted, and the file must still load afterwards with the same
        // meta-data names.
        VLXmlHandler.UpdateDocument("AndroidManifest.xml", null);

        Assert.Equal(Names(Load(Game), "meta-data"), Names(Load(File.ReadAllText(file)), "meta-data"));
    }
}
