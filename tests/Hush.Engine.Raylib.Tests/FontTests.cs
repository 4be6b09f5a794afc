/*
 * Checks the fonts from two sides: which codepoints FontCharacters collects for loading, and which
 * glyphs the loaded faces then have. The window tests use the renderer's own fonts or load a
 * broken file through FontFace, where IsOwned tells a loaded font from the built-in one. The
 * collection test needs no window, just a content folder made for it.
 */
using System.Text;
using Hush.Engine.RaylibBackend.UI;

namespace Hush.Engine.Raylib.Tests;

/// <summary>The shipped fonts hold every character the game shows; a font that cannot be loaded gives the built-in one.</summary>
public sealed class FontTests : WindowTest
{
    public FontTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void Every_character_of_every_translation_table_is_in_both_fonts() => Window.Run(() =>
    {
        // The renderer's fonts are read after a first frame, since Fonts can be null before they
        // are loaded.
        Window.Host.Frame(NewWorld());
        var fonts = Window.Renderer.Fonts!;
        // Without this check the built-in font could stand in, and the list of missing characters
        // would mislead.
        Assert.True(fonts.Regular.IsOwned && fonts.Bold.IsOwned, "the shipped fonts loaded");
        var files = FontCharacters.TranslationFiles(ContentRoot.Default).ToList();
        Assert.NotEmpty(files);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Runes, not chars: a character outside the basic plane is two chars but one
            // codepoint, and the font is asked for codepoints.
            foreach (var rune in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
            {
                // Values below 0x20 are control characters such as line breaks and tabs, which
                // need no glyph.
                if (rune.Value >= 0x20 && (!fonts.Regular.Has(rune.Value) || !fonts.Bold.Has(rune.Value)))
                {
                    // The set drops repeats, so a character missing from a file is listed once for
                    // it, in a stable order.
                    missing.Add($"U+{rune.Value:X4} in {Path.GetFileName(file)}");
                }
            }
        }

        foreach (var c in "ЖжЁёЇїҐґ…★–—«»€№")
        {
            if (!fonts.Regular.Has(c))
            {
                missing.Add($"U+{(int)c:X4}");
            }
        }

        Assert.Empty(missing);
    });

    [WindowTheory]
    [InlineData("not a font")]
    [InlineData("cut short")]
    [InlineData("missing")]
    public void A_font_that_cannot_be_loaded_gives_the_built_in_font_and_one_error(string how) => Window.Run(() =>
    {
        var dir = Directory.CreateTempSubdirectory("hush-font-");
        try
        {
            var path = Path.Combine(dir.FullName, "Broken.ttf");
            // The third case, "missing", writes nothing, so the path points to no file.
            if (how == "not a font")
            {
                File.WriteAllBytes(path, Encoding.ASCII.GetBytes("this is no font at all, only some words"));
            }
            else if (how == "cut short")
            {
                var whole = File.ReadAllBytes(Path.Combine(ContentRoot.Default.FullPath, "Fonts", "DejaVuSans.ttf"));
                // Keeps the first two fifths of a real font: the start looks right, but the tables
                // further on are cut off.
                File.WriteAllBytes(path, whole.AsSpan(0, whole.Length * 2 / 5).ToArray());
            }

            using var face = FontFace.Load(path, "content/Fonts/Broken.ttf", 32, FontCharacters.Collect(null));

            Assert.False(face.IsOwned);
            Assert.True(face.Measure("Hush", 20f) > 0f, "the built-in font still measures");
            var errors = LogSink.Lines.Where(l => l.Level == LogLevel.Error).ToList();
            // Exactly one error, and it carries the content name passed to Load, by which a reader
            // can find the file.
            Assert.Single(errors);
            Assert.Contains("content/Fonts/Broken.ttf", errors[0].Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    });

    [Fact]
    public void The_fonts_take_the_alphabets_and_every_character_of_the_translation_folders()
    {
        var dir = Directory.CreateTempSubdirectory("hush-content-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "I18nExtra"));
            File.WriteAllText(Path.Combine(dir.FullName, "I18nExtra", "XX.json"), "{ \"Play\": \"ǅΩ\" }");
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Other"));
            // This character occurs in the Other folder alone, so finding it would mean that
            // folders without translations are read too.
            File.WriteAllText(Path.Combine(dir.FullName, "Other", "notes.txt"), "ψ");

            var codepoints = FontCharacters.Collect(new ContentRoot(dir.FullName));

            Assert.Contains((int)'ǅ', codepoints);
            Assert.Contains((int)'Ω', codepoints);
            Assert.DoesNotContain((int)'ψ', codepoints);
            foreach (var c in "AzÄßŒłЖяЁ…★")
            {
                Assert.Contains((int)c, codepoints);
            }

            // The list must be sorted and free of duplicates; comparing it with its own sorted,
            // distinct copy checks both.
            Assert.Equal(codepoints.Distinct().Order(), codepoints);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
