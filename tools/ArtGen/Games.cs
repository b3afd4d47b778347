/*
 * Paints a fixed set of small bitmaps with SkiaSharp and hands them to Out.Png under relative
 * paths. Run goes through the Looks table once, building a folder name from the row's Id and
 * passing the row to the drawing methods, then adds two pictures that belong to no row. Save is
 * the one route to disk: it makes a transparent bitmap, lets a callback draw on it and writes it
 * when the canvas is closed. The drawing methods share nothing but constants and the table, so the
 * saves may run in any order. Mine, Flag and Suit serve both the small pictures and the icons, so
 * a change to one shows in both places.
 */
using SkiaSharp;

namespace ArtGen;

/// <summary>
/// The two games' pictures, one folder per system under games/: the mine field's cells, mine, flag and faces, and
/// the cards' face, back, empty-pile slot and suit marks; and the games' icons. All drawn here from shapes.
/// </summary>
public static class Games
{
    /// <summary>
    /// Side of a square cell in pixels. Mine and Flag follow it, but the 4-pixel bevel, the corner
    /// radii and the stroke of Cross are fixed pixel sizes, so another value changes the
    /// proportions.
    /// </summary>
    public const int Cell = 40;
    /// <summary>
    /// Corner radii, insets and the ribbon curves of the card back are written for 100 by 140. The
    /// rectangles follow these constants, while those fixed numbers would have to be retuned by
    /// hand.
    /// </summary>
    public const int CardW = 100, CardH = 140;

    /// <summary>How one system dresses the games.</summary>
    private sealed record Look(string Id, string Covered, string CoveredDark, string Open, string Line, bool Bevel, bool Gloss,
                               float Round, string Back1, string Back2, string Accent, string Slot, string Face);

    /// <summary>
    /// Rows are positional, with Bevel before Gloss. The Id names the output folder and is also
    /// tested in CellCovered, Flag, CardFace and CardBack, so a row with a new Id gets the dotted
    /// card back and, without Bevel or Gloss, the flat cell. Keep the first row first, because
    /// MinesIcon borrows Looks[0]. A bevelled row never has its CoveredDark read.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new("xp", "#C6C3C6", "#C6C3C6", "#BDBABD", "#7B7D7B", true, false, 0, "#1C4FB8", "#3A78E0", "#FFFFFF", "#FFFFFF", "#FFE600"),
        new("vista", "#4F8FE0", "#1F4FA8", "#E4ECF6", "#9DB3CF", false, true, 6, "#0E5A55", "#1E9C8C", "#C8F4EC", "#E8FFF8", "#9FE0FF"),
        new("win7", "#6FA6EA", "#2A63B8", "#EDF3FA", "#A9BDD6", false, true, 6, "#16408E", "#3E83D8", "#D6EBFF", "#FFFFFF", "#9FD0FF"),
        new("win8", "#2E8AE6", "#2E8AE6", "#F2F2F2", "#C8C8C8", false, false, 0, "#1B6ACB", "#2E8AE6", "#FFFFFF", "#FFFFFF", "#FFD23C"),
        new("win10", "#5A7FA8", "#5A7FA8", "#EEF1F5", "#C5CDD8", false, false, 2, "#0F4E9A", "#2B78D0", "#FFFFFF", "#FFFFFF", "#FFD23C"),
        new("linux", "#D9D4CF", "#BDB6AF", "#F6F5F4", "#C8C2BC", false, false, 4, "#5E2750", "#8A3F6E", "#F08A4B", "#FFFFFF", "#F6B042"),
    };

    /// <summary>
    /// Each lambda runs inside Save before the next statement starts, so it can use the loop's
    /// current row, mood or suit freely.
    /// </summary>
    public static void Run()
    {
        foreach (var l in Looks)
        {
            string dir = "games/" + l.Id + "/";
            Save(dir + "cell.png", Cell, Cell, c => CellCovered(c, l));
            Save(dir + "cell-open.png", Cell, Cell, c => CellOpen(c, l, null));
            // The red replaces the row's Open colour, while the line colour still comes from the
            // row. The null passed for the plain open cell keeps Open.
            Save(dir + "cell-exploded.png", Cell, Cell, c => CellOpen(c, l, "#E8201C"));
            // With a cell of 40 the radius is 12, and the spikes reach 12 * 1.35 = 16.2 from the
            // centre at 20, so they stay inside the bitmap.
            Save(dir + "mine.png", Cell, Cell, c => Mine(c, Cell / 2f, Cell / 2f, Cell * 0.3f));
            Save(dir + "flag.png", Cell, Cell, c => Flag(c, l));
            // The cross must come second, or the black ball would hide its middle.
            Save(dir + "wrong.png", Cell, Cell, c => { Mine(c, Cell / 2f, Cell / 2f, Cell * 0.3f); Cross(c); });
            // The mood is both the file suffix and the key of the switch in Face. "smile" has no
            // case there and is drawn by the default branch, as any misspelt mood would be.
            foreach (var mood in new[] { "smile", "oh", "won", "lost" })
                Save(dir + "face-" + mood + ".png", 52, 52, c => Face(c, l, mood));
            Save(dir + "card-face.png", CardW, CardH, c => CardFace(c, l));
            Save(dir + "card-back.png", CardW, CardH, c => CardBack(c, l));
            // Two more backs to choose from: the same pattern on a red and on a green field.
            Save(dir + "card-back-2.png", CardW, CardH, c => CardBack(c, l with { Back1 = "#7A1414", Back2 = "#C23A32" }));
            // The with expression copies the row and changes just the two field colours. Id stays
            // the same, so CardBack picks the same pattern and, for the squares, the same random
            // seed string.
            Save(dir + "card-back-3.png", CardW, CardH, c => CardBack(c, l with { Back1 = "#1B5A2C", Back2 = "#3E9C55" }));
            Save(dir + "slot.png", CardW, CardH, c => Slot(c, l));
            // The letter goes into the file name as it is, giving "suit-S.png" for example. A
            // height of 30 centred on 32 makes the spade run from y 17 to 47 in the 64-pixel
            // picture.
            foreach (var s in "SHDC") Save(dir + "suit-" + s + ".png", 64, 64, c => Suit(c, s, 32, 32, 30));
        }
        Save("icons/mines.png", Icons.S, Icons.S, MinesIcon);
        Save("icons/klondike.png", Icons.S, Icons.S, KlondikeIcon);
    }

    /// <summary>
    /// Draws one picture of w by h and writes it to rel. The callback borrows the canvas and must
    /// not keep it, since it is disposed as soon as the callback returns.
    /// </summary>
    private static void Save(string rel, int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = G.NewBitmap(w, h);
        // The inner using closes the canvas before Out.Png reads the bitmap, so the drawing is
        // finished by then. Clearing first gives transparent pixels wherever the callback leaves
        // them untouched.
        using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); draw(c); }
        Out.Png(rel, bmp);
    }

    // ---------- mine field ----------

    private static void CellCovered(SKCanvas c, Look l)
    {
        // Three ways to draw a covered cell, tried in order: bevel, gloss, then the linux
        // gradient, each returning early, with the flat tile as the fallback. Bevel therefore wins
        // if a row sets both flags.
        var r = new SKRect(0, 0, Cell, Cell);
        if (l.Bevel)
        {
            // Raised: light from the upper left, a 4-pixel bevel.
            c.DrawRect(r, G.Fill(G.C(l.Covered)));
            using var light = G.Fill(SKColors.White);
            using var dark = G.Fill(G.C(l.Line));
            // An L-shaped band along the top and left edges. Its slanted ends at the upper right
            // and lower left corners match those of the dark band below, so the two meet along a
            // diagonal without overlapping.
            c.DrawPath(G.Poly((0, 0), (Cell, 0), (Cell - 4, 4), (4, 4), (4, Cell - 4), (0, Cell)), light);
            c.DrawPath(G.Poly((Cell, Cell), (0, Cell), (4, Cell - 4), (Cell - 4, Cell - 4), (Cell - 4, 4), (Cell, 0)), dark);
            return;
        }
        // The inset of 1 leaves room for the outline: a 1-pixel stroke centred on this edge covers
        // 0.5 to 1.5 and is not cut off by the bitmap.
        var inner = new SKRect(1, 1, Cell - 1, Cell - 1);
        if (l.Gloss)
        {
            using var body = G.LinearV(inner, new[] { G.Lighter(G.C(l.Covered), 0.25f), G.C(l.Covered), G.C(l.CoveredDark) });
            c.DrawRoundRect(inner, l.Round, l.Round, body);
            // The sheen lies over the upper half, from y 3 to 20, and must follow the body. Its
            // radius is Round - 2, here 6 - 2 = 4, so a glossy row needs a Round of at least 2.
            using var sheen = G.LinearV(new SKRect(3, 3, Cell - 3, Cell / 2f), new[] { SKColors.White.A(0.75f), SKColors.White.A(0.1f) });
            c.DrawRoundRect(new SKRect(3, 3, Cell - 3, Cell / 2f), l.Round - 2, l.Round - 2, sheen);
            using var edge = G.Stroke(G.Darker(G.C(l.CoveredDark), 0.3f), 1);
            c.DrawRoundRect(inner, l.Round, l.Round, edge);
            return;
        }
        if (l.Id == "linux")
        {
            using var body = G.LinearV(inner, new[] { G.Lighter(G.C(l.Covered), 0.2f), G.C(l.CoveredDark) });
            c.DrawRoundRect(inner, l.Round, l.Round, body);
            using var edge = G.Stroke(G.Darker(G.C(l.CoveredDark), 0.2f), 1);
            c.DrawRoundRect(inner, l.Round, l.Round, edge);
            return;
        }
        // Flat: a solid tile with a hairline gap around it.
        c.DrawRoundRect(inner, l.Round, l.Round, G.Fill(G.C(l.Covered)));
    }

    private static void CellOpen(SKCanvas c, Look l, string? fill)
    {
        var r = new SKRect(0, 0, Cell, Cell);
        c.DrawRect(r, G.Fill(G.C(fill ?? l.Open)));
        // Lines run along the top and left edges alone; when cells are tiled, the neighbours
        // supply the other two sides. A width of 1 centred at 0.5 fills exactly the first pixel
        // row, while the bevelled look's width of 2 covers -0.5 to 1.5 and loses the part outside.
        using var line = G.Stroke(G.C(l.Line), l.Bevel ? 2 : 1);
        line.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(0, 0.5f, Cell, 0.5f, line);
        c.DrawLine(0.5f, 0, 0.5f, Cell, line);
    }

    private static void Mine(SKCanvas c, float x, float y, float radius)
    {
        using var spike = G.Stroke(SKColors.Black, radius * 0.22f);
        // Four full lines through the centre, at 0, 45, 90 and 135 degrees, give eight spikes. The
        // ball is drawn afterwards and covers their crossing.
        for (int i = 0; i < 4; i++)
        {
            double a = i * Math.PI / 4;
            float dx = (float)Math.Cos(a) * radius * 1.35f, dy = (float)Math.Sin(a) * radius * 1.35f;
            c.DrawLine(x - dx, y - dy, x + dx, y + dy, spike);
        }
        c.DrawCircle(x, y, radius, G.Fill(SKColors.Black));
        c.DrawCircle(x - radius * 0.35f, y - radius * 0.35f, radius * 0.28f, G.Fill(SKColors.White.A(0.9f)));
    }

    private static void Flag(SKCanvas c, Look l)
    {
        // Positions are written on a 40-unit grid and multiplied by s, which is 1 for a 40-pixel
        // cell. MinesIcon enlarges the flag by scaling the canvas instead.
        float s = Cell / 40f;
        using var pole = G.Stroke(SKColors.Black, 2.5f * s);
        c.DrawLine(21 * s, 9 * s, 21 * s, 29 * s, pole);
        c.DrawRect(new SKRect(12 * s, 28 * s, 29 * s, 32 * s), G.Fill(SKColors.Black));
        c.DrawRect(new SKRect(16 * s, 26 * s, 26 * s, 29 * s), G.Fill(SKColors.Black));
        // The cloth is a triangle with its straight side by the pole at x 22 and its tip at x 9,
        // so the flag points left.
        c.DrawPath(G.Poly((22 * s, 8 * s), (22 * s, 21 * s), (9 * s, 14.5f * s)), G.Fill(G.C(l.Id == "linux" ? "#E95420" : "#E8201C")));
    }

    private static void Cross(SKCanvas c)
    {
        using var red = G.Stroke(G.C("#E8201C"), 3.5f);
        c.DrawLine(7, 7, Cell - 7, Cell - 7, red);
        c.DrawLine(Cell - 7, 7, 7, Cell - 7, red);
    }

    private static void Face(SKCanvas c, Look l, string mood)
    {
        // S repeats the 52 that Run passes to Save for the faces; change both together, or the
        // face will no longer be centred in its bitmap.
        const float S = 52, cx = S / 2, cy = S / 2;
        // The bevelled look keeps 17, which leaves room for the square button behind the head. The
        // other looks raise it to 19 inside a ring of radius 25, just short of the half width of
        // 26.
        float radius = 17;
        if (l.Bevel)
        {
            c.DrawRect(new SKRect(0, 0, S, S), G.Fill(G.C(l.Covered)));
            c.DrawPath(G.Poly((0, 0), (S, 0), (S - 3, 3), (3, 3), (3, S - 3), (0, S)), G.Fill(SKColors.White));
            c.DrawPath(G.Poly((S, S), (0, S), (3, S - 3), (S - 3, S - 3), (S - 3, 3), (S, 0)), G.Fill(G.C(l.Line)));
        }
        else
        {
            radius = 19;
            using var ring = G.Radial(new SKPoint(cx, cy - 6), 30, new[] { G.Lighter(G.C(l.Covered), 0.5f), G.C(l.CoveredDark) });
            c.DrawCircle(cx, cy, 25, ring);
        }
        var yellow = G.C(l.Face);
        using var head = G.Radial(new SKPoint(cx - 5, cy - 6), radius * 1.4f, new[] { G.Lighter(yellow, 0.5f), yellow, G.Darker(yellow, 0.15f) });
        c.DrawCircle(cx, cy, radius, head);
        using var outline = G.Stroke(SKColors.Black, 1.6f);
        c.DrawCircle(cx, cy, radius, outline);
        using var ink = G.Fill(SKColors.Black);
        using var pen = G.Stroke(SKColors.Black, 2f);
        switch (mood)
        {
            case "won":
                // Dark glasses.
                c.DrawRoundRect(new SKRect(cx - 13, cy - 8, cx - 2, cy - 1), 3, 3, ink);
                c.DrawRoundRect(new SKRect(cx + 2, cy - 8, cx + 13, cy - 1), 3, 3, ink);
                c.DrawLine(cx - 16, cy - 6, cx + 16, cy - 6, pen);
                // Skia measures arc angles in degrees clockwise from the right, since y points
                // down. Starting at 20 and sweeping 140 passes through 90 at the bottom, so the
                // mouth curves upwards as a smile.
                c.DrawArc(new SKRect(cx - 9, cy - 4, cx + 9, cy + 10), 20, 140, false, pen);
                break;
            case "lost":
                foreach (float ex in new[] { cx - 7f, cx + 7f })
                {
                    c.DrawLine(ex - 3, cy - 8, ex + 3, cy - 2, pen);
                    c.DrawLine(ex + 3, cy - 8, ex - 3, cy - 2, pen);
                }
                // From 200 through 270 to 340 the arc follows the top of its oval, which turns the
                // mouth down.
                c.DrawArc(new SKRect(cx - 8, cy + 4, cx + 8, cy + 14), 200, 140, false, pen);
                break;
            case "oh":
                c.DrawCircle(cx - 7, cy - 5, 2.5f, ink);
                c.DrawCircle(cx + 7, cy - 5, 2.5f, ink);
                c.DrawOval(cx, cy + 7, 4, 5, pen);
                break;
            default:
                c.DrawCircle(cx - 7, cy - 5, 2.5f, ink);
                c.DrawCircle(cx + 7, cy - 5, 2.5f, ink);
                c.DrawArc(new SKRect(cx - 10, cy - 6, cx + 10, cy + 10), 25, 130, false, pen);
                break;
        }
    }

    // ---------- cards ----------

    private static readonly SKRect CardRect = new(1, 1, CardW - 1, CardH - 1);

    private static void CardFace(SKCanvas c, Look l)
    {
        c.DrawRoundRect(CardRect, 8, 8, G.Fill(SKColors.White));
        // The 1.2-pixel edge is centred 1 pixel in, so it spans 0.4 to 1.6 and stays whole.
        using var edge = G.Stroke(l.Id is "xp" ? SKColors.Black : G.C("#6B6B6B"), 1.2f);
        c.DrawRoundRect(CardRect, 8, 8, edge);
    }

    private static void CardBack(SKCanvas c, Look l)
    {
        c.DrawRoundRect(CardRect, 8, 8, G.Fill(SKColors.White));
        var inner = new SKRect(6, 6, CardW - 6, CardH - 6);
        // Back2 is the first stop and Back1 the last, so the gradient runs in the reverse order of
        // the fields.
        using var field = G.LinearV(inner, new[] { G.C(l.Back2), G.C(l.Back1) });
        c.DrawRoundRect(inner, 5, 5, field);
        c.Save();
        // The patterns below deliberately run past the field, and this clip trims them to its
        // rounded shape. It lasts until the matching Restore.
        using (var clip = G.RoundRect(inner, 5)) c.ClipPath(clip, antialias: true);
        var accent = G.C(l.Accent);
        switch (l.Id)
        {
            case "xp":
                // A lattice of thin diagonal lines.
                using (var lattice = G.Stroke(accent.A(0.35f), 1.2f))
                    for (int i = -CardH; i < CardW + CardH; i += 9)
                    {
                        // Each line moves 140 to the right or left while crossing the card's
                        // height. The loop therefore starts at -140, so the slanted lines also
                        // fill the lower left corner.
                        c.DrawLine(i, 0, i + CardH, CardH, lattice);
                        c.DrawLine(i + CardH, 0, i, CardH, lattice);
                    }
                break;
            case "vista" or "win7":
                // Soft light ribbons over the deep field.
                for (int k = 0; k < 3; k++)
                {
                    using var path = new SKPath();
                    path.MoveTo(0, 40 + k * 28);
                    path.CubicTo(30, 10 + k * 30, 70, 110 - k * 20, CardW, 60 + k * 24);
                    // Later ribbons are thinner and fainter: width 7, 5, 3 and alpha 0.45, 0.35,
                    // 0.25 for k = 0, 1, 2.
                    using var ribbon = G.Stroke(accent.A(0.45f - k * 0.1f), 7 - k * 2).WithBlur(1.5f);
                    c.DrawPath(path, ribbon);
                }
                c.DrawCircle(CardW / 2f, CardH / 2f, 16, G.Fill(accent.A(0.25f)));
                break;
            case "win8" or "win10":
                // Flat squares, a few lit.
                var rng = new Rng("cards-" + l.Id);
                // Squares of 9 at a pitch of 12 leave gaps of 3, giving 11 rows of 7. The last row
                // ends at y 137 and is clipped at 134. The generator is asked once per square in
                // row order, so a new pitch also changes which squares are lit.
                for (int y = 8; y < CardH - 8; y += 12)
                    for (int x = 8; x < CardW - 8; x += 12)
                        c.DrawRect(new SKRect(x, y, x + 9, y + 9), G.Fill(accent.A(rng.Chance(0.2) ? 0.45f : 0.12f)));
                break;
            default:
                // Rings of warm dots.
                for (int ring = 1; ring < 6; ring++)
                    for (int k = 0; k < ring * 6; k++)
                    {
                        double a = k * Math.PI * 2 / (ring * 6);
                        c.DrawCircle(CardW / 2f + (float)Math.Cos(a) * ring * 11, CardH / 2f + (float)Math.Sin(a) * ring * 11, 2.2f, G.Fill(accent.A(0.7f)));
                    }
                break;
        }
        // The clip has to go before the outlines: the card's edge lies outside the field and would
        // vanish under it.
        c.Restore();
        using var frame = G.Stroke(G.C(l.Accent).A(0.8f), 1.5f);
        c.DrawRoundRect(new SKRect(9, 9, CardW - 9, CardH - 9), 3, 3, frame);
        using var edge = G.Stroke(G.C("#404040"), 1.2f);
        c.DrawRoundRect(CardRect, 8, 8, edge);
    }

    private static void Slot(SKCanvas c, Look l)
    {
        var r = new SKRect(2, 2, CardW - 2, CardH - 2);
        // Both fill and edge are translucent, so whatever the slot is laid over shows through.
        c.DrawRoundRect(r, 8, 8, G.Fill(SKColors.Black.A(0.12f)));
        using var edge = G.Stroke(G.C(l.Slot).A(0.55f), 2);
        c.DrawRoundRect(r, 8, 8, edge);
    }

    /// <summary>A suit mark centred on (x, y), <paramref name="h"/> tall: S, H, D or C.</summary>
    public static void Suit(SKCanvas c, char suit, float x, float y, float h)
    {
        // Shapes are measured in u, half the height h, so they scale with it. Icons.Suit is a
        // different method: it takes a suit name and a size that is already about half the height.
        float u = h / 2;
        var red = G.C("#D01818");
        var black = G.C("#161616");
        using var path = new SKPath();
        switch (suit)
        {
            case 'H':
                // The heart starts at the bottom tip, rises over the left lobe to the notch at y -
                // 0.45u, and comes back over the right lobe as a mirror image.
                path.MoveTo(x, y + u);
                path.CubicTo(x - u * 1.5f, y - u * 0.1f, x - u * 0.9f, y - u * 1.15f, x, y - u * 0.45f);
                path.CubicTo(x + u * 0.9f, y - u * 1.15f, x + u * 1.5f, y - u * 0.1f, x, y + u);
                c.DrawPath(path, G.Fill(red));
                break;
            case 'D':
                path.MoveTo(x, y - u);
                path.QuadTo(x + u * 0.35f, y - u * 0.3f, x + u * 0.78f, y);
                path.QuadTo(x + u * 0.35f, y + u * 0.3f, x, y + u);
                path.QuadTo(x - u * 0.35f, y + u * 0.3f, x - u * 0.78f, y);
                path.QuadTo(x - u * 0.35f, y - u * 0.3f, x, y - u);
                c.DrawPath(path, G.Fill(red));
                break;
            case 'S':
                path.MoveTo(x, y - u);
                path.CubicTo(x + u * 0.5f, y - u * 0.45f, x + u * 1.4f, y + u * 0.1f, x + u * 0.45f, y + u * 0.55f);
                path.QuadTo(x + u * 0.1f, y + u * 0.55f, x + u * 0.05f, y + u * 0.3f);
                path.LineTo(x + u * 0.35f, y + u);
                path.LineTo(x - u * 0.35f, y + u);
                path.LineTo(x - u * 0.05f, y + u * 0.3f);
                path.QuadTo(x - u * 0.1f, y + u * 0.55f, x - u * 0.45f, y + u * 0.55f);
                path.CubicTo(x - u * 1.4f, y + u * 0.1f, x - u * 0.5f, y - u * 0.45f, x, y - u);
                c.DrawPath(path, G.Fill(black));
                break;
            default:
                // Any letter other than H, D or S gives the club: three circles of radius 0.42u, a
                // widening stem, and a small circle that closes the gap between them.
                using (var ink = G.Fill(black))
                {
                    float rr = u * 0.42f;
                    c.DrawCircle(x, y - u * 0.48f, rr, ink);
                    c.DrawCircle(x - u * 0.5f, y + u * 0.12f, rr, ink);
                    c.DrawCircle(x + u * 0.5f, y + u * 0.12f, rr, ink);
                    c.DrawPath(G.Poly((x - u * 0.12f, y), (x + u * 0.12f, y), (x + u * 0.35f, y + u), (x - u * 0.35f, y + u)), ink);
                    c.DrawCircle(x, y + u * 0.05f, rr * 0.6f, ink);
                }
                break;
        }
    }

    // ---------- icons ----------

    private static void MinesIcon(SKCanvas c)
    {
        const int S = Icons.S;
        var board = new SKRect(20, 36, S - 20, S - 20);
        c.DrawRoundRect(new SKRect(board.Left + 6, board.Top + 10, board.Right + 6, board.Bottom + 10), 18, 18, G.Blurred(SKColors.Black.A(0.35f), 8));
        using var body = G.LinearV(board, new[] { G.C("#DCE3EA"), G.C("#9AA8B8") });
        c.DrawRoundRect(board, 18, 18, body);
        // The pitch comes from the width alone: (216 - 24) / 4 = 48, and 3 off each side leaves
        // cells of 42.
        float step = (board.Width - 24) / 4;
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                var cell = new SKRect(board.Left + 12 + x * step + 3, board.Top + 12 + y * step + 3, board.Left + 12 + (x + 1) * step - 3, board.Top + 12
                    + (y + 1) * step - 3);
                // Cells whose x + y is 0, 3 or 6 look open, which is 6 of the 16.
                bool open = (x + y) % 3 == 0;
                using var look = open ? G.Fill(G.C("#F4F6F8")) : G.LinearV(cell, new[] { G.C("#6FA6EA"), G.C("#2A63B8") });
                c.DrawRoundRect(cell, 6, 6, look);
            }
        Mine(c, S * 0.6f, S * 0.56f, 44);
        c.Save();
        c.Translate(S * 0.1f, S * 0.1f);
        // Scaling after the translation leaves the offset of 25.6 unscaled and enlarges the
        // 40-unit flag to 128 pixels. Looks[0] is not the linux row, so the cloth is red.
        c.Scale(3.2f);
        Flag(c, Looks[0]);
        c.Restore();
    }

    private static void KlondikeIcon(SKCanvas c)
    {
        const int S = Icons.S;
        void Card(float angle, float dx, char suit)
        {
            c.Save();
            // Moving the origin to the card's centre lets the rotation turn it in place and lets
            // the card be written as -62 to 62 by -88 to 88. Save and Restore keep one card's tilt
            // from carrying over to the next.
            c.Translate(S / 2f + dx, S / 2f + 10);
            c.RotateDegrees(angle);
            var r = new SKRect(-62, -88, 62, 88);
            c.DrawRoundRect(new SKRect(r.Left + 4, r.Top + 8, r.Right + 4, r.Bottom + 8), 12, 12, G.Blurred(SKColors.Black.A(0.35f), 6));
            c.DrawRoundRect(r, 12, 12, G.Fill(SKColors.White));
            using var edge = G.Stroke(G.C("#5A5A5A"), 2);
            c.DrawRoundRect(r, 12, 12, edge);
            Suit(c, suit, 0, 0, 70);
            c.Restore();
        }
        c.DrawRoundRect(new SKRect(14, 14, S - 14, S - 14), 40, 40, G.LinearV(new SKRect(0, 0, S, S), new[] { G.C("#2F9E55"), G.C("#13703A") }));
        // Drawing order is stacking order: the felt first, then the spade leaning left, then the
        // heart over it.
        Card(-14, -40, 'S');
        Card(12, 40, 'H');
    }
}
