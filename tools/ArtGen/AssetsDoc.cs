/*
 * Builds the Markdown catalogue of the generated assets in memory and writes it in one go at the
 * end. Where it can, it takes names, sizes and descriptions from the lists held by the generator's
 * other classes, so those parts follow a change made there. The two maps in this class supply the
 * wording for theme pictures and icons, and the remaining prose is fixed text that has to be
 * edited by hand. The theme sections need built themes, so Run builds them first if none exist
 * yet.
 */
using System.Text;

namespace ArtGen;

/// <summary>Writes content/ASSETS.md: every generated path with a line about it, the theme keys and how to regenerate.</summary>
public static class AssetsDoc
{
    /// <summary>
    /// Describes the theme pictures by key. A state such as -hover or -pressed normally has no
    /// entry of its own, because Run derives its text from the base key. A key that ends in a state
    /// word is listed here when it needs its own wording, as titlebar-active, window-frame-inactive
    /// and menu-item-hover do.
    /// </summary>
    public static readonly Dictionary<string, string> KeyMeaning = new()
    {
        ["titlebar-active"] = "title bar of the focused window (nine-slice; its height is the title bar height)",
        ["titlebar-inactive"] = "title bar of a window without focus",
        ["window-frame"] = "the whole window's frame and body, drawn first; the title bar goes over its top edge",
        ["window-frame-inactive"] = "frame of a window without focus",
        ["close"] = "close button; -hover and -pressed looks beside it",
        ["minimize"] = "minimise button; -hover, -pressed",
        ["maximize"] = "maximise button; -hover, -pressed",
        ["restore"] = "restore button (window is maximised); -hover, -pressed",
        ["button"] = "push button face (nine-slice); -hover, -pressed, -disabled",
        ["textfield"] = "text input field; -focus while it has the keyboard",
        ["checkbox"] = "check box, empty; checkbox-checked when ticked",
        ["slider-track"] = "slider track (nine-slice, stretch horizontally)",
        ["slider-fill"] = "slider's filled part from the start to the handle",
        ["slider-handle"] = "slider handle; -hover, -pressed",
        ["progress-track"] = "progress bar trough",
        ["progress-fill"] = "progress bar fill, inset to sit inside the trough",
        ["scrollbar-track"] = "vertical scroll bar track",
        ["scrollbar-thumb"] = "scroll bar thumb; -hover, -pressed",
        ["menu"] = "drop-down / context menu panel",
        ["menu-item-hover"] = "highlight behind the menu item under the pointer",
        ["menu-separator"] = "thin line between menu groups",
        ["tooltip"] = "tooltip panel",
        ["taskbar"] = "taskbar (Linux: the top bar), stretched across the screen",
        ["start-button"] = "start button / orb / mark / Activities label; -hover, -pressed",
        ["taskbar-button"] = "window or pinned-app button on the taskbar (Linux: dock item); -hover, -active",
        ["tray-background"] = "notification area behind the tray icons and clock",
        ["start-menu"] = "start menu panel (8: start screen field; Linux: popover)",
        ["start-menu-header"] = "start menu's header or inner panel (XP: blue header with orange line; Vista/7: white program list; 10: icon column)",
        ["search-box"] = "search field of the start menu or taskbar",
        ["desktop-icon-hover"] = "highlight behind a desktop icon under the pointer",
        ["desktop-icon-selected"] = "highlight behind a selected desktop icon",
        ["pointer-arrow"] = "pointer, 32x32, hot spot (1, 1)",
        ["pointer-hand"] = "pointer over links and buttons, 32x32, hot spot (10, 1)",
        ["pointer-busy"] = "busy pointer, 32x32 (arrow themes: hot spot (1, 1); ring themes: (16, 16))",
    };

    /// <summary>
    /// This map is also the list of icons that the document shows: Run walks it, so an icon without
    /// an entry here gets no line. The indexer form assigns rather than adds, so a key written
    /// twice keeps the later text instead of throwing. The first row is still needed, as it is the
    /// only one that sets `player`.
    /// </summary>
    public static readonly Dictionary<string, string> IconMeaning = new()
    {
        ["calculator"] = "calculator app", ["notepad"] = "text editor app", ["explorer"] = "file explorer app (folder)", ["photos"] = "photo viewer app",
            ["player"] = "media player app",
        ["calculator"] = "calculator app", ["notepad"] = "text editor app", ["paint"] = "painting app", ["explorer"] = "file explorer app (folder)",
            ["photos"] = "photo viewer app",
        ["settings"] = "settings app (gear)", ["tasks"] = "task manager (a load trace on a small screen)", ["computer"] = "desktop icon: this computer", ["documents"] = "desktop icon: documents folder",
        ["recycle-bin"] = "desktop icon: recycle bin", ["recycle-bin-full"] = "desktop icon: recycle bin holding something",
            ["mines"] = "the mine-sweeping game", ["klondike"] = "Klondike patience",
        ["file"] = "a file of no known kind", ["network"] = "desktop icon: network", ["browser"] = "generic web browser",
        ["user"] = "default user picture", ["net-connected"] = "tray: connected through a local network",
            ["net-mobile"] = "tray: connected through mobile data",
        ["net-disconnected"] = "tray: no network", ["volume"] = "tray: sound on", ["volume-muted"] = "tray: sound muted",
            ["volume-muted-xp"] = "tray: sound muted (xp)", ["volume-muted-glass"] = "tray: sound muted (vista, 7)",
            ["volume-muted-flat"] = "tray: sound muted (8, 10)", ["volume-muted-linux"] = "tray: sound muted (linux)",
    };

    public static void Run()
    {
        // Lets the document be generated on its own. The theme loops below read colours and
        // bitmaps from Themes.Built, and without this step they would produce empty sections. If
        // the themes were already built in this run, they are reused.
        if (Themes.Built.Count == 0) Themes.Run();
        var md = new StringBuilder();
        md.AppendLine("# Assets");
        md.AppendLine();
        md.AppendLine("Every picture, clip, sound and theme under `content/wallpapers`, `themes`, `icons`, `clips`, `sounds`, `fonts`, `photos`, `marks`, " +
            "`explorer`, `games`, `player` and `contact-sheet` is made by the generator in `tools/ArtGen` (C#, SkiaSharp; clips encoded by the system's ffmpeg). " +
            "Nothing here is copied from the simulated systems; the fonts are free-licensed, with their licences in `fonts/LICENSES/` (see " +
            "`fonts/FONTS.md`). The generated files are committed: the program needs neither the generator nor ffmpeg.");
        md.AppendLine();
        md.AppendLine("## Regenerating");
        md.AppendLine();
        // The four leading spaces, with the blank line before them, make these lines a code block
        // in Markdown.
        md.AppendLine("    tools/artgen                 # everything");
        // The group names are fixed text, so a group added to or renamed in the generator must be
        // changed here too.
        md.AppendLine("    tools/artgen GROUP [GROUP]   # fonts | themes | marks | icons | appicon | wallpapers | sounds | clips | photos | explorer | " +
            "games | player | sheet | docs");
        md.AppendLine();
        md.AppendLine("The same inputs give the same files (seeded generators, single-threaded video encoding). `fonts` needs the Debian font packages " +
            "named in `fonts/FONTS.md`; `clips` and `sheet` need ffmpeg. After regenerating, look at `contact-sheet/*.png`.");
        md.AppendLine();
        md.AppendLine("Asset paths are relative to `content/` and written without extension in scenes and themes, as the engine finds `.png`/`.jpg`.");
        md.AppendLine();

        md.AppendLine("## Themes");
        md.AppendLine();
        // The six theme files are named literally here, whereas the colour, picture and size lists
        // below come from the Themes class. A new theme would show up in the size table but not in
        // this sentence.
        md.AppendLine("One theme per system: `themes/xp.yaml`, `themes/vista.yaml`, `themes/win7.yaml`, `themes/win8.yaml`, `themes/win10.yaml`, " +
            "`themes/linux.yaml`. Each names its fonts, colours and pictures; the pictures are `themes/<system>/<key>.png`, sized for the 1280x720 " +
            "reference screen. The yaml gives each picture's nine-slice borders `[left, top, right, bottom]` and its size in a comment.");
        md.AppendLine();
        md.AppendLine("Font keys (all themes): `ui`, `ui-bold`, `title`, `light`, `mono`.");
        md.AppendLine();
        md.AppendLine("Colour keys (all themes): " + string.Join(", ", Themes.CommonColors.Select(k => $"`{k}`")) + ".");
        // Lists only what a theme has beyond the common colours. A theme whose keys are all common
        // gets no line.
        foreach (var t in Themes.Built)
        {
            var extra = t.Colors.Select(c => c.Key).Where(k => !Themes.CommonColors.Contains(k)).ToList();
            if (extra.Count > 0) md.AppendLine($"- extra colours in `{t.Id}`: " + string.Join(", ", extra.Select(k => $"`{k}`")));
        }
        md.AppendLine();
        md.AppendLine("Picture keys (all themes, same names so one window prefab serves every theme):");
        md.AppendLine();
        md.AppendLine("| key | what it is |");
        md.AppendLine("|---|---|");
        // One table row per common picture key. The rows must follow the header without a blank
        // line, since a blank line ends a Markdown table.
        foreach (var k in Themes.CommonKeys)
        {
            // A key with its own entry is kept whole, so titlebar-active is not cut down to
            // "titlebar". Any other key loses its state suffixes wherever they occur: close-hover
            // becomes close, and a key with two states loses both.
            string baseKey = KeyMeaning.ContainsKey(k) ? k
                : k.Replace("-hover", "").Replace("-pressed", "").Replace("-disabled", "").Replace("-focus", "").Replace("-active", "").Replace("-checked", "");
            // Tries the key's own text first, then the base key's text with the state in front.
            // For close-hover the base is close, so the slice starts at 6 and gives "(hover look)
            // close button; ...". The slice is reached only when the base has an entry and the key
            // has none, so the key is then longer than its base. A key with no match either way
            // gets an empty description.
            string what = KeyMeaning.TryGetValue(k, out var m) ? m : KeyMeaning.TryGetValue(baseKey, out var m2) ? "(" + k[(baseKey.Length + 1)..]
                + " look) " + m2 : "";
            md.AppendLine($"| `{k}` | {what} |");
        }
        md.AppendLine();
        md.AppendLine("Extra pictures: `linux`: `dock` (dock panel along the left edge), `dock-indicator` (running-app dot).");
        md.AppendLine();
        md.AppendLine("Sizes that set the layout (px at 1280x720):");
        md.AppendLine();
        md.AppendLine("| theme | title bar | caption buttons (min/max, close) | taskbar | start button |");
        md.AppendLine("|---|---|---|---|---|");
        foreach (var t in Themes.Built)
        {
            // Measures the built picture itself, so the table cannot drift from the artwork. The
            // minimise button's size stands for both min and max in the second column; the
            // maximise picture is not measured.
            string Sz(string k) { var b = t.Bitmap(k); return $"{b.Width}x{b.Height}"; }
            md.AppendLine($"| {t.Id} | {t.Bitmap("titlebar-active").Height} | {Sz("minimize")}, {Sz("close")} | {t.Bitmap("taskbar").Height} | " +
                $"{Sz("start-button")} |");
        }
        md.AppendLine();
        md.AppendLine("Per-picture notes (hot spots, text positions) are in the yaml comments.");
        md.AppendLine();

        md.AppendLine("## Media player");
        md.AppendLine();
        // The bar height, the button size and the list of looks come from PlayerArt, but the
        // closing words that describe each look are fixed and need editing when the looks change.
        md.AppendLine($"`player/LOOK/bar.png` (8x{PlayerArt.Bar}, stretched across the controls) and `player/LOOK/play.png` " +
            $"({PlayerArt.Play}x{PlayerArt.Play}; -hover, -pressed) for the looks " + string.Join(", ", PlayerArt.Looks.Select(l => $"`{l}`")) +
            ": XP's blue metal, the glass of Vista and 7, the flat bar of 8 and 10, the Linux desktop's grey.");
        md.AppendLine();
        md.AppendLine("## Marks");
        md.AppendLine();
        foreach (var s in Marks.Systems)
        {
            // Each system gives two lines, one for the coloured emblem and one for its white
            // version.
            md.AppendLine($"- `marks/{s}.png`: {s} emblem in its era's colours, 512x512, transparent");
            md.AppendLine($"- `marks/{s}-white.png`: the same shape in flat white (start buttons, boot screens)");
        }
        md.AppendLine();

        md.AppendLine("## Wallpapers (1920x1080 JPEG)");
        md.AppendLine();
        // The name and the description come from the same list item, so a new wallpaper is
        // documented once it is in Wallpapers.All. Photos, clips and fonts below work the same
        // way.
        foreach (var w in Wallpapers.All) md.AppendLine($"- `wallpapers/{w.Name}.jpg`: {w.Description}");
        md.AppendLine();

        md.AppendLine("## Photos (1600x1200 JPEG, for the photo viewer)");
        md.AppendLine();
        foreach (var p in Photos.All) md.AppendLine($"- `photos/{p.Name}.jpg`: {p.Description}");
        md.AppendLine();

        md.AppendLine("## Icons (256x256 PNG with alpha)");
        md.AppendLine();
        foreach (var (k, v) in IconMeaning) md.AppendLine($"- `icons/{k}.png`: {v}");
        md.AppendLine();
        md.AppendLine("Web catalog entries, named after the identifier's entry name (`ID=<name>`):");
        md.AppendLine();
        // The order comes from WebEntries and the text from WebMeaning. Unlike the theme keys,
        // there is no fallback text, so each entry added to the first needs a meaning in the
        // second.
        foreach (var e in Icons.WebEntries) md.AppendLine($"- `icons/web/{e}.png`: {Icons.WebMeaning[e]}");
        md.AppendLine();
        // Uses the same Sizes array that AppIcon.Run loops over to draw the files, so the paths
        // listed here match the pictures it writes.
        md.AppendLine("The program's own icon (window, menu entry), drawn at each size: " +
            string.Join(", ", AppIcon.Sizes.Select(s => $"`icons/app/retrodesk-{s}.png`")) + ".");
        md.AppendLine();

        md.AppendLine("## File explorer");
        md.AppendLine();
        // This sentence gives the number and order of the sections as fixed text, while the lines
        // below number them from Explorer.Sections. Reordering or extending that list means
        // editing this sentence as well.
        md.AppendLine("Ten sections in the navigation pane's order (1 to 10: quick access, downloads, desktop, documents, pictures, cloud drive, this PC, " +
            "network, music, video). Section icons are 256x256 PNG; content pictures are 880x520 PNG listings (white background) to lay in the window's " +
            "content area.");
        md.AppendLine();
        // The number is the section's position in the list, counted from 1, and both the icon line
        // and the content line of a section carry it.
        int n = 1;
        foreach (var (id, title) in Explorer.Sections)
        {
            md.AppendLine($"- `explorer/icon-{id}.png`: section {n} icon ({title})");
            md.AppendLine($"- `explorer/content-{id}.png`: section {n} content ({title})");
            n++;
        }
        md.AppendLine();

        md.AppendLine("## Games");
        md.AppendLine();
        // The five calls up to the suit marks make one paragraph, because Markdown joins lines
        // that have no blank line between them. The picture names and sizes in it are literals,
        // not read from the code that draws them.
        md.AppendLine("One folder per system, `games/<system>/` (xp, vista, win7, win8, win10, linux), that the games' components name as their `art`:");
        md.AppendLine("the mine field's `cell`, `cell-open`, `cell-exploded`, `mine`, `flag`, `wrong` (40x40) and the faces `face-smile`, `face-oh`, " +
            "`face-won`,");
        md.AppendLine("`face-lost` (52x52); the cards' `card-face`, `card-back` (and the other backs to choose, `card-back-2`, `card-back-3`), `slot` " +
            "(100x140, nine-sliced by 10 pixels) and the suit marks `suit-S`, `suit-H`,");
        md.AppendLine("`suit-D`, `suit-C` (64x64). Ranks and numbers are text drawn at run time.");
        md.AppendLine();

        md.AppendLine("## Clips (WebM: VP9 video 1280x720 at 30 fps, Opus sound)");
        md.AppendLine();
        // The format 0.# shows at most one decimal and drops a zero, so 3.0 seconds prints as 3
        // and 2.5 keeps its decimal.
        foreach (var c in Clips.All) md.AppendLine($"- `clips/{c.Name}.webm`: {c.Description}, {c.Seconds:0.#} s");
        // The two test clips are described by fixed lines, outside the loop over Clips.All,
        // because their descriptions concern how the file is damaged and not what it shows.
        md.AppendLine("- `clips/test-truncated.webm`: test: a real 3 s clip cut in half (plays partly or fails)");
        md.AppendLine("- `clips/test-garbage.webm`: test: 64 KiB of seeded random bytes (not a video)");
        md.AppendLine();

        md.AppendLine("## Sounds (WAV, 16-bit stereo, 44.1 kHz)");
        md.AppendLine();
        // Sounds are keyed by file name without extension, and the path is put together here.
        foreach (var (k, v) in Sounds.Descriptions) md.AppendLine($"- `sounds/{k}.wav`: {v}");
        md.AppendLine();

        md.AppendLine("## Fonts");
        md.AppendLine();
        foreach (var f in Fonts.Picks) md.AppendLine($"- `fonts/{f.Target}`: {f.Role}");
        md.AppendLine("- `fonts/FONTS.md`: which file came from which Debian package, and its licence");
        md.AppendLine("- `fonts/LICENSES/<package>.txt`: the packages' copyright and licence texts");
        md.AppendLine();

        md.AppendLine("## Contact sheet (for review, not used by the program)");
        md.AppendLine();
        md.AppendLine("- `contact-sheet/theme-<system>.png`: a mock desktop per theme built only from its pictures, colours and fonts");
        md.AppendLine("- `contact-sheet/icons.png`, `wallpapers.png`, `photos.png`, `explorer.png`: every picture as a thumbnail with its path");
        md.AppendLine("- `contact-sheet/clips.png`: eight frames of every clip, read back from the encoded files");
        // Nothing is written until every section has been built, so an exception in any of the
        // lookups above leaves an existing ASSETS.md as it was.
        Out.Text("ASSETS.md", md.ToString());
    }
}
