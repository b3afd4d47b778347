using System.Globalization;
using Retrodesk.Apps.Paint;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The painting program on its canvas element: the tools, the palette with a custom colour, a primary colour on
/// the primary button and a secondary one on the other, the picture's size, zoom (Ctrl+wheel, the zoom buttons),
/// scroll bars, undo and redo (Ctrl+Z, Ctrl+Y), and New, Open, Save, Save As of PNG (the default) and JPEG
/// pictures in the user's Pictures. Closing or replacing a picture with changes not on disk asks first. The
/// picture is plain RGBA pixels here; the screen takes only the part that changed.
/// </summary>
public sealed partial class paint : Component, IGamePainter, ICloseGuard, IPictureEditor
{
    /// <summary>"toolbox", "ribbon" or "simple": how the tools and colours are arranged.</summary>
    public string layout = "toolbox";
    /// <summary>The palette's colours, blank-separated.</summary>
    public string palette = "#000000 #808080 #800000 #808000 #008000 #008080 #000080 #800080 #808040 #004040 #0080FF #004080 #8000FF #804000 "
        + "#FFFFFF #C0C0C0 #FF0000 #FFFF00 #00FF00 #00FFFF #0000FF #FF00FF #FFFF80 #00FF80 #80FFFF #8080FF #FF0080 #FF8040";
    public Rgba face = new(0.93f, 0.93f, 0.91f, 1);
    public Rgba faceText = Rgba.Black;
    public Rgba faceLine = new(0.62f, 0.62f, 0.6f, 1);
    public Rgba workspace = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>The look of the chosen tool and of a button under the pointer.</summary>
    public Rgba accent = new(0.6f, 0.75f, 0.95f, 1);
    public Rgba hover = new(0.82f, 0.89f, 0.98f, 1);
    public Rgba scrollTrack = new(0.9f, 0.9f, 0.9f, 1);
    public Rgba scrollThumb = new(0.7f, 0.7f, 0.7f, 1);
    public FontAsset? font;
    /// <summary>The text tool's letters, in pixels high.</summary>
    public float textSize = 18;
    /// <summary>The window's message box, file dialog and the small form that asks for a size, a colour or a text.</summary>
    public messageBox? box;
    public fileDialog? dialog;
    public Element? form;
    public Label? formCaption, formLabel1, formLabel2;
    public TextInput? formField1, formField2;
    public Label? zoomLabel;
    public Label? statusLabel;
    /// <summary>The largest picture file opened, in bytes.</summary>
    public long largest = 64 * 1024 * 1024;
    /// <summary>The picture's size before the window has shown it (0: the size the window leaves it).</summary>
    public int startWidth, startHeight;

    private CanvasPixels _canvas = null!;
    private History _history = null!;
    private GameSurface? _surface;
    private appWindow? _window;
    private readonly PaintLayout _at = new();
    private uint[] _colors = Array.Empty<uint>();
    private uint _primary = CanvasPixels.Pack(0, 0, 0), _secondary = CanvasPixels.Pack(255, 255, 255);
    private PaintTool _tool = PaintTool.Pencil;
    private int _size = 1;
    private bool _filled;
    private float _zoom = 1;
    private float _scrollX, _scrollY;
    private bool _fitPending = true;
    private long _savedStamp;
    private readonly DocumentSaving _saving = new();
    private readonly Dictionary<PaintTool, Picture> _icons = new();
    private string? _pending;

    /// <summary>The zoom steps, in screen pixels per picture pixel.</summary>
    internal static readonly float[] Zooms = { 0.125f, 0.25f, 0.5f, 1, 2, 3, 4, 6, 8 };
    private const int MaxSideDefault = 8192;
    /// <summary>Screen pixels between the view's edge and the picture.</summary>
    internal const float Margin = 5;
    /// <summary>The screen point of the picture's top-left corner, unscrolled, on whole pixels so that each picture pixel is sharp.</summary>
    private float Left => MathF.Round(_at.View.X + Margin);
    private float Top => MathF.Round(_at.View.Top - Margin);

    // ---------- what scripts read ----------

    public string tool => PaintTools.Name(_tool);
    public string primary => Hex(_primary);
    public string secondary => Hex(_secondary);
    public int width => _canvas.Width;
    public int height => _canvas.Height;
    /// <summary>The zoom in per cent.</summary>
    public int zoom => (int)MathF.Round(_zoom * 100);
    /// <summary>1, 2 or 3: the size chosen for the brush, the eraser and the lines.</summary>
    public int size => _size + 1;
    public bool filled => _filled;
    public string place => Place ?? "";
    public bool modified => _history.Stamp != _savedStamp;
    public int undoSteps => _history.UndoSteps;
    public int redoSteps => _history.RedoSteps;
    public long historyBytes => _history.Bytes;
    public long uploadedPixels => _canvas.UploadedPixels;
    public long lastUpload => _canvas.LastUpload;
    public long uploads => _canvas.Uploads;
    /// <summary>The screen point of the picture's top-left corner, "X Y" (y upwards): pixel (0, 0) lies just below and right of it.</summary>
    public string origin => FormattableString.Invariant($"{Left - _scrollX} {Top + _scrollY}");
    /// <summary>The selection or the pasted picture, "X Y W H" in picture pixels, or "".</summary>
    public string selection => _sel is { } s ? FormattableString.Invariant($"{s.X} {s.Y} {s.Width} {s.Height}") : "";
    public string scroll => FormattableString.Invariant($"{_scrollX} {_scrollY}");

    public string? Place { get; private set; }

    internal CanvasPixels Canvas => _canvas;
    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();
    private string? System => Scene.Theme;
    private IPictureCodec Codec => Services.Pictures;
    private int MaxSide => Math.Min(MaxSideDefault, Codec.MaxSide);

    private static string Hex(uint p) => $"#{p & 0xFF:X2}{p >> 8 & 0xFF:X2}{p >> 16 & 0xFF:X2}";

    protected internal override void EarlyLoad()
    {
        _colors = palette.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => Rgba.TryParse(t, out var c) ? CanvasPixels.Pack(c) : CanvasPixels.Pack(0, 0, 0)).ToArray();
        _canvas = new CanvasPixels(Math.Clamp(startWidth, 1, 4096), Math.Clamp(startHeight, 1, 4096), CanvasPixels.Pack(255, 255, 255));
        _fitPending = startWidth <= 0 || startHeight <= 0;
        _history = new History(_canvas);
        _savedStamp = _history.Stamp;
        foreach (var t in PaintTools.All) _icons[t] = ToolIcons.Make(t);
    }

    protected internal override void Load()
    {
        _surface ??= GameSurface.Over(Element, this, Input);
        form?.Hide();
        _saving.ReadTitle(Window?.title ?? "");
        ShowMenusOrTabs();
        // A picture handed over before the window was first shown opens now.
        if (_pending is { } place) { _pending = null; Read(place); }
    }

    protected internal override void Frame()
    {
        if (Element.Shown) Arrange(Element.Rect);
        PlaceKeys();
        bool busy = Busy;
        if (Window is { HasFocus: true } && !busy)
        {
            if (Input.KeyHeld(Key.Control))
            {
                if (Input.KeyWentDown(Key.Z, true)) Undo();
                else if (Input.KeyWentDown(Key.Y, true)) Redo();
                else if (Input.KeyWentDown(Key.N)) New();
                else if (Input.KeyWentDown(Key.O)) Open();
                else if (Input.KeyWentDown(Key.S)) { if (Input.KeyHeld(Key.Shift)) SaveAs(); else Save(); }
                else if (Input.KeyWentDown(Key.C)) Copy();
                else if (Input.KeyWentDown(Key.X)) Cut();
                else if (Input.KeyWentDown(Key.V)) Paste();
                else if (Input.KeyWentDown(Key.A)) SelectAll();
                else if (Input.KeyWentDown(Key.Plus) || Input.KeyWentDown(Key.Equals)) ZoomIn();
                else if (Input.KeyWentDown(Key.Minus)) ZoomOut();
            }
            else if (Input.KeyWentDown(Key.Delete)) DeleteSelection();
            else if (_sel != null && Services.Keyboard.Take(Key.Escape)) Drop();
            Wheel();
        }
        if (form != null && form.ActiveSelf && Window is { HasFocus: true })
        {
            if (Input.KeyWentDown(Key.Enter)) FormOk();
            else if (Services.Keyboard.Take(Key.Escape)) FormCancel();
        }
        Follow();
        ShowTabs();
        _saving.ShowTitle(Window, Place, modified);
        if (zoomLabel != null) zoomLabel.Text = zoom.ToString(CultureInfo.InvariantCulture) + "%";
        if (statusLabel != null) statusLabel.Text = FormattableString.Invariant($"{_canvas.Width} × {_canvas.Height}px");
    }

    private bool Busy => (box != null && box.IsOpen) || (dialog != null && dialog.IsOpen) || (form != null && form.ActiveSelf);

    // ---------- tools and colours ----------

    /// <summary>Chooses a tool by its name (pencil, brush, eraser, line, rectangle, ellipse, fill, picker, text, select).</summary>
    public void Tool(string name)
    {
        if (!PaintTools.TryParse(name, out var t)) { Log.Log($"paint: no tool \"{name}\""); return; }
        Drop();
        _tool = t;
    }

    /// <summary>1, 2 or 3: the size of the brush, the eraser and the lines.</summary>
    public void Size(string n)
    {
        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var i) && i is >= 1 and <= 3) _size = i - 1;
    }

    /// <summary>"outline" or "filled": how rectangles and ellipses are drawn.</summary>
    public void Shape(string how) => _filled = how.Trim() == "filled";

    public void Primary(string color) { if (ParseColor(color) is { } c) _primary = c; }
    public void Secondary(string color) { if (ParseColor(color) is { } c) _secondary = c; }

    /// <summary>Swaps the primary and the secondary colour.</summary>
    public void SwapColors() => (_primary, _secondary) = (_secondary, _primary);

    private static uint? ParseColor(string text) => Rgba.TryParse(text.Trim(), out var c) ? CanvasPixels.Pack(c.WithAlpha(1)) : null;

    // ---------- zoom and scrolling ----------

    public void ZoomIn() => SetZoom(Zooms.FirstOrDefault(z => z > _zoom + 1e-4f, Zooms[^1]));
    public void ZoomOut() => SetZoom(Zooms.LastOrDefault(z => z < _zoom - 1e-4f, Zooms[0]));

    /// <summary>Sets the zoom in per cent (one of the steps: 12, 25, 50, 100, 200, 300, 400, 600, 800).</summary>
    public void Zoom(string percent)
    {
        if (!float.TryParse(percent.Trim().TrimEnd('%'), NumberStyles.Float, CultureInfo.InvariantCulture, out var p)) return;
        SetZoom(Zooms.OrderBy(z => MathF.Abs(z * 100 - p)).First());
    }

    private void SetZoom(float z)
    {
        if (z == _zoom) return;
        // The centre of the view stays where it is on the picture.
        float cx = (_scrollX + _at.View.Width / 2) / _zoom, cy = (_scrollY + _at.View.Height / 2) / _zoom;
        _zoom = z;
        _scrollX = cx * z - _at.View.Width / 2;
        _scrollY = cy * z - _at.View.Height / 2;
        ClampScroll();
    }

    private void Wheel()
    {
        float w = Input.Wheel;
        if (w == 0 || !_at.View.Contains(Input.PointerPosition)) return;
        if (Input.KeyHeld(Key.Control)) { if (w > 0) ZoomIn(); else ZoomOut(); return; }
        if (Input.KeyHeld(Key.Shift)) _scrollX -= w * 48;
        else _scrollY -= w * 48;
        ClampScroll();
    }

    private void ClampScroll()
    {
        _scrollX = MathF.Round(Math.Clamp(_scrollX, 0, MathF.Max(0, _canvas.Width * _zoom + 2 * Margin - _at.View.Width)));
        _scrollY = MathF.Round(Math.Clamp(_scrollY, 0, MathF.Max(0, _canvas.Height * _zoom + 2 * Margin - _at.View.Height)));
    }

    // ---------- undo ----------

    public void Undo() { Drop(); if (_history.Undo()) ClampScroll(); }
    public void Redo() { Drop(); if (_history.Redo()) ClampScroll(); }
}
