/*
 * Checks the editor's fonts glyph by glyph through one TextEngine over the real content folder.
 * Primary turns a font asset into its typeface, StyleOf classifies it, and FaceFor picks the face
 * that draws a given character. The Faces table feeds the coverage test directly, and its first
 * column also gives the font list for the letter shape and licence tests, so a new row is covered
 * by all three.
 */
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;
using SkiaSharp;

namespace Retrodesk.Tests.Engine;

/// <summary>
/// The text editor's six faces draw everything a user types: every printable ASCII character and the common
/// accented letters, each from the face itself with a visible outline; a character a face lacks comes from a face
/// of its own style.
/// </summary>
public class EditorFontTests
{
    /// <summary>
    /// Shared by all tests in the class, so typefaces got from it are not disposed here.
    /// </summary>
    private static readonly TextEngine Text = new(new ContentAssets(Repo.Content));

    private const string Accents = "àáâãäåæçèéêëìíîïñòóôõöøœùúûüýÿßÀÁÂÃÄÅÆÇÈÉÊËÌÍÎÏÑÒÓÔÕÖØŒÙÚÛÜÝ€£¥©®°–—‘’“”…¿¡«»";

    /// <summary>
    /// 0x21 to 0x7E is 94 characters. The space, 0x20, is left out because it has no outline and
    /// Visible would report it missing.
    /// </summary>
    private static IEnumerable<int> Typed() =>
        Enumerable.Range(0x21, 0x7E - 0x21 + 1).Concat(Accents.EnumerateRunes().Select(r => r.Value));

    public static TheoryData<string, TextEngine.FaceStyle> Faces => new()
    {
        { "fonts/editor-arial", TextEngine.FaceStyle.Sans },
        { "fonts/editor-cambria", TextEngine.FaceStyle.Serif },
        { "fonts/editor-courier", TextEngine.FaceStyle.Mono },
        { "fonts/editor-bahnschrift", TextEngine.FaceStyle.Sans },
        { "fonts/editor-impact", TextEngine.FaceStyle.SansBold },
        { "fonts/editor-serif", TextEngine.FaceStyle.Serif },
    };

    private static bool Visible(SKTypeface face, int cp)
    {
        using var font = new SKFont(face, 32);
        var glyph = font.GetGlyph(cp);
        // Glyph 0 is the font's "missing character" glyph. It often has a box for an outline, so
        // it must be ruled out before the path is looked at.
        if (glyph == 0) return false;
        using var path = font.GetGlyphPath(glyph);
        // A font can map a character to a blank glyph; empty bounds catch that.
        return path != null && !path.Bounds.IsEmpty;
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_editor_face_draws_printable_ASCII_and_the_common_accents_itself(string font, TextEngine.FaceStyle style)
    {
        var face = Text.Primary(new FontAsset(font));
        Assert.Equal(style, TextEngine.StyleOf(face));
        var missing = Typed().Where(cp => !Visible(face, cp)).Select(char.ConvertFromUtf32).ToList();
        Assert.True(missing.Count == 0, $"{font} does not draw: {string.Concat(missing)}");
    }

    [Fact]
    public void Lower_case_is_its_own_shape_not_capitals()
    {
        // A display face that puts capitals in the lower-case places reads "IMPACT" for "Impact".
        foreach (var font in Faces.Select(f => (string)f[0]))
        {
            using var sk = new SKFont(Text.Primary(new FontAsset(font)), 40);
            foreach (var (lower, upper) in new[] { ('a', 'A'), ('e', 'E'), ('g', 'G'), ('r', 'R') })
            {
                using var l = sk.GetGlyphPath(sk.GetGlyph(lower));
                using var u = sk.GetGlyphPath(sk.GetGlyph(upper));
                // Either sign of a true lower-case letter is enough. With a capital 28 high, the
                // small letter must be under 26.6; otherwise it must reach more than 2 below the
                // baseline, as "g" may. Skia's y grows downwards, so a descender has a positive
                // Bottom.
                Assert.True(l.Bounds.Height < u.Bounds.Height * 0.95f || l.Bounds.Bottom > 2, $"{font}: '{lower}' is drawn as a capital");
            }
        }
    }

    [Theory]
    [InlineData("fonts/editor-serif", "ąęłńśźż ő ű ğ ş", TextEngine.FaceStyle.Serif)]
    [InlineData("fonts/editor-courier", "→ ← ⌘ ░ ▒ ┼", TextEngine.FaceStyle.Mono)]
    [InlineData("fonts/editor-impact", "→ ← ≈ ≠", TextEngine.FaceStyle.SansBold)]
    public void A_gap_in_a_face_is_filled_by_a_face_of_the_same_style(string font, string text, TextEngine.FaceStyle style)
    {
        var primary = Text.Primary(new FontAsset(font));
        foreach (var rune in text.EnumerateRunes())
        {
            // Spaces only separate the samples in the test data.
            if (rune.Value == ' ') continue;
            var face = Text.FaceFor(primary, rune.Value);
            Assert.True(face.ContainsGlyph(rune.Value), $"no face draws '{rune}' for {font}");
            if (ReferenceEquals(face, primary)) continue;
            Assert.Equal(style, TextEngine.StyleOf(face));
        }
    }

    [Fact]
    public void Every_stand_in_face_has_its_licence_beside_it()
    {
        var md = File.ReadAllText(Path.Combine(Repo.Content, "fonts", "FONTS.md"));
        foreach (var font in Faces.Select(f => Path.GetFileName((string)f[0])))
        {
            // Single makes the table hold exactly one row for each font; a missing or doubled row
            // throws.
            var row = md.Split('\n').Single(l => l.StartsWith($"| `fonts/{font}.ttf`", StringComparison.Ordinal));
            // Takes the file name out of the row's licence cell: `LICENSES/OFL.txt` gives OFL.txt,
            // which must exist in that folder.
            var licence = System.Text.RegularExpressions.Regex.Match(row, @"`LICENSES/([^`]+)`").Groups[1].Value;
            Assert.True(File.Exists(Path.Combine(Repo.Content, "fonts", "LICENSES", licence)), $"{font}: no LICENSES/{licence}");
        }
    }
}
