using System.Numerics;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The player in the look of its system's player of the time. The window's controls are the same everywhere; the
/// look gives the bar under them and the round play button their pictures (content/player/LOOK/) and places the
/// buttons: XP and the Linux desktop in a row from the left on their system's push buttons, the glass players of
/// Vista and 7 and the flat apps of 8 and 10 around a play button in the middle, their other buttons bare glyphs.
/// </summary>
public sealed partial class player
{
    /// <summary>"xp", "glass", "flat" or "linux"; empty: the one of the scene's system.</summary>
    public string look = "";
    /// <summary>The bar the controls stand on, and the controls in this order: previous, play, stop, next, repeat, shuffle, open, full window.</summary>
    public Element? controls;
    public List<Element?> controlButtons = new();

    private string _look = "";

    /// <summary>The look in use ("" when the system has none of its own).</summary>
    public string lookShown => _look;

    internal static string LookOf(string? system) => system switch
    {
        "xp" => "xp",
        "vista" or "win7" => "glass",
        "win8" or "win10" => "flat",
        "linux" => "linux",
        _ => "",
    };

    private void ApplyLook()
    {
        _look = look.Length > 0 ? look : LookOf(Scene.Theme);
        if (_look.Length == 0) return;
        Picture? Art(string name) => Services.Assets.LoadPicture($"player/{_look}/{name}");
        if (controls != null && Art("bar") is { } bar) { controls.Picture = bar; controls.Slice = Vector4.Zero; }
        if (controlButtons.Count < 8) return;
        var play = controlButtons[1];
        if (play is Button b)
        {
            b.Picture = Art("play");
            b.HoverPicture = Art("play-hover");
            b.PressedPicture = Art("play-pressed");
            b.Size = new Vector2(46, 46);
        }
        bool centred = _look is "glass" or "flat";
        if (centred)
        {
            // Around the play button in the middle: shuffle, repeat, stop, previous | play | next; open at the left
            // end, full window left of the volume.
            float[] xs = { -54, 0, -96, 54, -138, -178 };
            for (int i = 0; i < xs.Length; i++) Place(controlButtons[i], new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), xs[i]);
            Place(controlButtons[6], new Vector2(0, 0.5f), new Vector2(0, 0.5f), 10);
            Place(controlButtons[7], new Vector2(1, 0.5f), new Vector2(1, 0.5f), -150);
            for (int i = 0; i < controlButtons.Count; i++) if (i != 1) Bare(controlButtons[i]);
        }
        if (play != null && playLabel != null)
        {
            (playLabel.AnchorMin, playLabel.AnchorMax, playLabel.Pivot) = (play.AnchorMin, play.AnchorMax, play.Pivot);
            (playLabel.Offset, playLabel.Size) = (play.Offset, play.Size);
            playLabel.TextColor = Rgba.White;
        }
        Under(repeatMark, controlButtons[4]);
        Under(shuffleMark, controlButtons[5]);
    }

    private static void Place(Element? e, Vector2 anchor, Vector2 pivot, float x)
    {
        if (e == null) return;
        e.AnchorMin = e.AnchorMax = anchor;
        e.Pivot = pivot;
        e.Offset = new Vector2(x, 0);
    }

    /// <summary>A button with no face of its own: its glyph in white, a soft light under the pointer.</summary>
    private static void Bare(Element? e)
    {
        if (e is not Button b) return;
        b.Picture = b.HoverPicture = b.PressedPicture = null;
        b.Color = Rgba.Clear;
        b.HoverColor = new Rgba(1, 1, 1, 0.16f);
        b.PressedColor = new Rgba(1, 1, 1, 0.3f);
        foreach (var l in b.Children.OfType<Label>()) l.TextColor = Rgba.White;
    }

    /// <summary>Keeps a mark (repeat or shuffle on) just under its button.</summary>
    private static void Under(Element? mark, Element? button)
    {
        if (mark == null || button == null) return;
        mark.AnchorMin = mark.AnchorMax = button.AnchorMin;
        mark.Pivot = new Vector2(button.Pivot.X, 0);
        float inset = button.Pivot.X == 0 ? 4 : button.Pivot.X == 1 ? -4 : 0;
        mark.Offset = new Vector2(button.Offset.X + inset, -13);
    }
}
