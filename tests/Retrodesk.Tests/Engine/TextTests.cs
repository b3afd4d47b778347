/*
 * Checks the text engine against the fonts in the repository's content folder: that a fallback
 * chain finds a glyph for each character, and that line layout wraps, splits and cuts to a width.
 * Both tests share one engine and name fonts by asset path, so a change to those font files can
 * change the results.
 */
using Retrodesk.Host.Platform;
using Retrodesk.Platform;
using Retrodesk.Tests.Support;

namespace Retrodesk.Tests.Engine;

public class TextTests
{
    private static readonly TextEngine Text = new(new ContentAssets(Repo.Content));

    [Theory]
    [InlineData("fonts/ui-win10", "ÀÉÎÕÜ çñ ß ø å ł ő ğ ş")]
    [InlineData("fonts/ui-xp", "√ ∞ ≈ ± ≠ € £ ¥ © ™ → ←")]
    [InlineData("fonts/ui-linux", "日本語 中文 한국어 Ελληνικά Привет ქართული")]
    [InlineData("fonts/editor-impact", "São Paulo façade naïve")]
    public void Every_character_is_drawn_by_some_face_of_the_chain(string font, string text)
    {
        var primary = Text.Primary(new FontAsset(font));
        // Runes, not chars, so a character outside the 16-bit range would be looked up whole and
        // not as two surrogates.
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == ' ') continue;
            var face = Text.FaceFor(primary, rune.Value);
            Assert.True(face.ContainsGlyph(rune.Value), $"no face draws U+{rune.Value:X4} '{rune}' for {font}");
        }
    }

    [Fact]
    public void Wrapping_breaks_at_words_and_splits_words_longer_than_the_line()
    {
        var font = new FontAsset("fonts/ui-win10");
        var lines = Text.Lines("the quick brown fox jumps over the lazy dog", font, 16, wrap: true, width: 90, TextOverflow.Visible);
        Assert.True(lines.Count > 2);
        Assert.All(lines, l => Assert.True(Text.MeasureWidth(l, font, 16) <= 90, l));
        // Holds only if each break swallows exactly one space and no word is split.
        Assert.Equal("the quick brown fox jumps over the lazy dog", string.Join(" ", lines));

        var word = new string('W', 40);
        var broken = Text.Lines(word, font, 16, wrap: true, width: 60, TextOverflow.Visible);
        // With no space to break at, the word is cut inside; joining the pieces with nothing shows
        // that no hyphen was added and no letter lost.
        Assert.Equal(word, string.Concat(broken));
        Assert.All(broken, l => Assert.True(Text.MeasureWidth(l, font, 16) <= 60));

        var cut = Text.Lines("a long title that does not fit", font, 16, wrap: false, width: 80, TextOverflow.Ellipsis);
        Assert.EndsWith("…", Assert.Single(cut));
    }
}
