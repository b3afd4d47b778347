/*
 * Copies a fixed set of font files from installed Debian packages into the generated content,
 * together with their licence texts and a Markdown table describing them. Run first checks that
 * the source files in Picks exist, then writes the fonts, one licence file per package and finally
 * FONTS.md, with Out doing the writing. When sources are missing it either leaves the existing
 * copies alone or throws. The _done flag lets the work start once per process.
 */
namespace ArtGen;

/// <summary>Copies the chosen free-licensed faces from the system's font packages into content/fonts under stable names.</summary>
public static class Fonts
{
    public sealed record Pick(string Target, string Package, string Source, string Licence, string Role);

    /// <summary>
    /// One Source may serve several targets, so each interface keeps its own file name even where
    /// the face is the same; OpenSans-Regular.ttf is copied three times. Targets must be unique, or
    /// a later entry would overwrite an earlier one. Explorer passes ui-win10.ttf and
    /// ui-win10-bold.ttf to G.Font, so renaming those touches its calls too.
    /// </summary>
    public static readonly Pick[] Picks =
    {
        new("ui-xp.ttf", "fonts-dejavu-extra", "/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed.ttf",
            "Bitstream Vera / DejaVu licence (free, permissive)", "XP interface: narrow humanist sans"),
        new("ui-xp-bold.ttf", "fonts-dejavu-extra", "/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed-Bold.ttf",
            "Bitstream Vera / DejaVu licence (free, permissive)", "XP titles and bold labels"),
        new("ui-vista.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Regular.ttf", "Apache License 2.0", "Vista interface"),
        new("ui-vista-bold.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Semibold.ttf", "Apache License 2.0", "Vista bold labels"),
        new("ui-vista-light.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Light.ttf", "Apache License 2.0",
            "Vista large light text (gadget clock, welcome)"),
        new("ui-win7.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Regular.ttf", "Apache License 2.0", "7 interface"),
        new("ui-win7-bold.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Semibold.ttf", "Apache License 2.0", "7 bold labels"),
        new("ui-win7-light.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Light.ttf", "Apache License 2.0",
            "7 large light text (welcome)"),
        new("ui-win8.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Regular.ttf", "Apache License 2.0", "8 interface"),
        new("ui-win8-bold.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Semibold.ttf", "Apache License 2.0", "8 bold labels"),
        new("ui-win8-light.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Light.ttf", "Apache License 2.0",
            "8 lock-screen clock and start-screen heading"),
        new("ui-win10.ttf", "fonts-noto-core", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "SIL Open Font License 1.1", "10 interface"),
        new("ui-win10-bold.ttf", "fonts-noto-core", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", "SIL Open Font License 1.1", "10 bold labels"),
        new("ui-win10-light.ttf", "fonts-open-sans", "/usr/share/fonts/truetype/open-sans/OpenSans-Light.ttf", "Apache License 2.0",
            "10 lock-screen clock (light companion face)"),
        new("ui-linux.ttf", "fonts-cantarell", "/usr/share/fonts/opentype/cantarell/Cantarell-Regular.otf", "SIL Open Font License 1.1",
            "Linux interface: humanist sans (OpenType outlines, loads as any .ttf)"),
        new("ui-linux-bold.ttf", "fonts-cantarell", "/usr/share/fonts/opentype/cantarell/Cantarell-Bold.otf", "SIL Open Font License 1.1",
            "Linux bold labels and window titles"),
        new("ui-linux-light.ttf", "fonts-cantarell", "/usr/share/fonts/opentype/cantarell/Cantarell-Light.otf", "SIL Open Font License 1.1",
            "Linux large light text"),
        new("fallback.ttf", "fonts-droid-fallback", "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "Apache License 2.0",
            "wide-coverage fallback (CJK and more)"),
        new("fallback-hangul.ttf", "fonts-nanum", "/usr/share/fonts/truetype/nanum/NanumGothic.ttf", "SIL Open Font License 1.1",
            "fallback for Korean (Hangul)"),
        new("symbols.ttf", "fonts-dejavu-core", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "Bitstream Vera / DejaVu licence (free, permissive)",
            "symbols: square root, infinity, arrows, math"),
        new("mono.ttf", "fonts-dejavu-core", "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf", "Bitstream Vera / DejaVu licence (free, permissive)",
            "boot-loader text and consoles"),
        new("mono-bold.ttf", "fonts-dejavu-core", "/usr/share/fonts/truetype/dejavu/DejaVuSansMono-Bold.ttf",
            "Bitstream Vera / DejaVu licence (free, permissive)", "boot-loader highlighted line"),
        new("editor-arial.ttf", "fonts-liberation2", "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf", "SIL Open Font License 1.1",
            "text editor choice \"Arial\": neo-grotesque sans"),
        new("editor-cambria.ttf", "fonts-crosextra-caladea", "/usr/share/fonts/truetype/crosextra/Caladea-Regular.ttf", "SIL Open Font License 1.1",
            "text editor choice \"Cambria\": modern text serif"),
        new("editor-courier.ttf", "fonts-liberation2", "/usr/share/fonts/truetype/liberation2/LiberationMono-Regular.ttf", "SIL Open Font License 1.1",
            "text editor choice \"Courier\": monospaced"),
        new("editor-bahnschrift.ttf", "fonts-roboto-unhinted", "/usr/share/fonts/truetype/roboto/unhinted/RobotoTTF/Roboto-Regular.ttf", "Apache License 2.0",
            "text editor choice \"Bahnschrift\": DIN-like engineering sans"),
        new("editor-impact.ttf", "fonts-roboto-unhinted", "/usr/share/fonts/truetype/roboto/unhinted/RobotoCondensed-Bold.ttf", "Apache License 2.0",
            "text editor choice \"Impact\": condensed heavy sans"),
        new("editor-serif.ttf", "fonts-liberation2", "/usr/share/fonts/truetype/liberation2/LiberationSerif-Regular.ttf", "SIL Open Font License 1.1",
            "text editor choice \"Serif\": classic text serif"),
    };

    /// <summary>
    /// Set at the start of Run, so a second call returns at once, even when the first kept the old
    /// copies or threw.
    /// </summary>
    private static bool _done;

    public static void Run()
    {
        if (_done) return;
        _done = true;
        // Tests the files but collects package names, since a package is what can be installed.
        // Distinct matters here: ten entries come from fonts-open-sans, yet it is named once.
        var missing = Picks.Where(p => !File.Exists(p.Source)).Select(p => p.Package).Distinct().ToList();
        // A single missing source stops the whole copy, so the output is not a mix of refreshed
        // and old faces.
        if (missing.Count > 0)
        {
            // Keep what was generated before: the fonts are committed, the packages are only needed to refresh them.
            if (Picks.All(p => File.Exists(Out.PathOf("fonts/" + p.Target))))
            {
                // Reached only when each target already exists in the output.
                Console.WriteLine("fonts: packages missing (" + string.Join(" ", missing) + "), keeping the committed copies");
                // Nothing is written on this path; the licence files and FONTS.md are not checked
                // or refreshed either.
                return;
            }
            // At least one source and at least one target are missing, so there is no complete set
            // to fall back on. The message lists the packages in a form that can be pasted into a
            // shell.
            throw new InvalidOperationException("install the font packages first: apt-get install -y " + string.Join(" ", missing));
        }
        // The bytes are copied unchanged, so the Cantarell .otf files only change their name to
        // .ttf.
        foreach (var p in Picks)
            Out.Bytes("fonts/" + p.Target, File.ReadAllBytes(p.Source));
        foreach (var pkg in Picks.Select(p => p.Package).Distinct())
        {
            var src = $"/usr/share/doc/{pkg}/copyright";
            var text = File.ReadAllText(src);
            // Debian keeps common licences apart; put the full text beside the font as well.
            if (text.Contains("/usr/share/common-licenses/Apache-2.0"))
                text += "\n\n---- /usr/share/common-licenses/Apache-2.0 ----\n\n" + File.ReadAllText("/usr/share/common-licenses/Apache-2.0");
            // The table below links to this same name, so both have to change together.
            Out.Text($"fonts/LICENSES/{pkg}.txt", text);
        }
        var md = new System.Text.StringBuilder();
        md.AppendLine("# Fonts");
        md.AppendLine();
        md.AppendLine("Every face here is free-licensed and comes from a Debian font package; the package's copyright file, with the full licence, is in " +
            "`LICENSES/<package>.txt`. The generator's `fonts` group copies them (`tools/artgen fonts`).");
        md.AppendLine();
        // The five columns must match the order of the values in the row built in the loop below.
        // Rows follow the order of Picks.
        md.AppendLine("| file | role | Debian package | original file | licence |");
        md.AppendLine("|---|---|---|---|---|");
        foreach (var p in Picks)
            md.AppendLine($"| `fonts/{p.Target}` | {p.Role} | {p.Package} | `{Path.GetFileName(p.Source)}` | {p.Licence} (`LICENSES/{p.Package}.txt`) |");
        md.AppendLine();
        md.AppendLine("Each `editor-*.ttf` face covers printable ASCII and the common Latin accents; a character that a face lacks is drawn from a face of " +
            "the same style (sans, serif or monospaced, regular or bold) before any wide-coverage fallback.");
        md.AppendLine();
        md.AppendLine("`ui-linux*.ttf` hold OpenType (CFF) outlines under the stable `.ttf` name; font loaders read them by their content.");
        // Written last, so the table is replaced only after the fonts and licence files it refers
        // to have been written.
        Out.Text("fonts/FONTS.md", md.ToString());
        Console.WriteLine($"fonts: {Picks.Length} faces");
    }
}
