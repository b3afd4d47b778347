using System.Numerics;
using Retrodesk.Platform;

namespace Retrodesk.Engine;

/// <summary>
/// A node of a scene. Its own active flag says whether it wants to be seen; it is shown when it and all its
/// ancestors are active. Layout follows anchors, pivot, offset and size relative to the parent, in reference
/// units; <see cref="Position"/> and <see cref="Rect"/> are in screen pixels with y upwards.
/// </summary>
public class Element
{
    private readonly List<Element> _children = new();
    private readonly List<Component> _components = new();
    private bool _active = true;

    public string? Id { get; internal set; }
    public virtual string Kind => "panel";
    public Element? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<Element> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Where the element was defined, for messages.</summary>
    public string? Origin { get; internal set; }

    // Layout, in reference units relative to the parent's rectangle (y upwards).
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 100);
    public Vector3 LocalScale = Vector3.One;

    /// <summary>Fill colour; <see cref="Rgba.Clear"/> draws nothing.</summary>
    public Rgba Color = Rgba.Clear;
    public Rgba Tint = Rgba.White;
    public Picture? Picture;
    /// <summary>Nine-slice borders of the picture in its pixels: left, top, right, bottom.</summary>
    public Vector4 Slice;
    public bool PreserveAspect;
    /// <summary>Whether the element takes pointer events (null: decided by its kind and looks).</summary>
    public bool? Raycast;
    /// <summary>Children outside the rectangle are cut off.</summary>
    public bool ClipChildren;
    /// <summary>The screen height below which nothing of the element and its children is drawn or reached by the
    /// pointer (a popup kept above the taskbar while it scrolls); null: none.</summary>
    public float? Floor;
    /// <summary>The element's own look is drawn as glass over a blur of what lies behind it (<see cref="IGlassRenderer"/>).</summary>
    public bool Glass;
    /// <summary>
    /// The element and its children are drawn into a layer of their own, kept while nothing in it changes: moving
    /// the element then moves its layer and draws nothing again (windows, a focused text field).
    /// </summary>
    public bool Layer;

    internal EventBindings? Events;
    /// <summary>The data the element was built from, kept where it may be built again while the scene runs (<see cref="Copyable"/>).</summary>
    internal object? Recipe;
    internal bool Copyable;
    private ScreenRect _rect;
    private float _scale = 1;
    private int _placedIn;

    /// <summary>
    /// The screen rectangle of the last layout. Layout skips what is hidden (most of a desktop is closed windows and
    /// menus), so an element it passed over is placed from its parent when it is first asked for its rectangle.
    /// </summary>
    internal ScreenRect ComputedRect
    {
        get { EnsurePlaced(); return _rect; }
        set { EnsurePlaced(); _rect = value; }
    }

    internal float ComputedScale
    {
        get { EnsurePlaced(); return _scale; }
        set { EnsurePlaced(); _scale = value; }
    }

    /// <summary>Where the layout pass <paramref name="pass"/> of the scene put the element.</summary>
    internal void Place(ScreenRect rect, float scale, int pass) => (_rect, _scale, _placedIn) = (rect, scale, pass);

    private void EnsurePlaced()
    {
        var scene = Scene;
        var parent = Parent;
        if (scene == null || parent == null || _placedIn == scene.LayoutPass) return;
        parent.EnsurePlaced();
        _placedIn = scene.LayoutPass;
        _rect = Runtime.RectIn(this, parent._rect, parent._scale);
        _scale = parent._scale * LocalScale.X;
    }
    internal int DocumentIndex;

    /// <summary>The element's own active flag.</summary>
    public bool ActiveSelf => _active;

    /// <summary>Whether it and all its ancestors are active.</summary>
    public bool Shown
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
                if (!e._active) return false;
            return true;
        }
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    public void SetActive(bool active)
    {
        if (_active == active) return;
        bool wasShown = Shown;
        _active = active;
        if (wasShown && !active) Scene?.OnHidden(this);
        else if (!wasShown && Shown) Scene?.OnShown(this);
    }

    /// <summary>Screen rectangle (pixels, y upwards) as of the last layout.</summary>
    public ScreenRect Rect => ComputedRect;

    /// <summary>The pivot's position in screen pixels (y upwards, depth 0). Setting it moves the element there.</summary>
    public Vector3 Position
    {
        get
        {
            var r = ComputedRect;
            return new Vector3(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y, 0);
        }
        set
        {
            var current = Position;
            float scale = Parent?.ComputedScale ?? 1;
            if (scale <= 0) scale = 1;
            Offset += new Vector2(value.X - current.X, value.Y - current.Y) / scale;
            ComputedRect = new ScreenRect(ComputedRect.X + value.X - current.X, ComputedRect.Y + value.Y - current.Y,
                ComputedRect.Width, ComputedRect.Height);
        }
    }

    public T? GetComponent<T>() where T : Component
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    /// <summary>The component of type T on this element or the nearest ancestor that carries one.</summary>
    public T? GetComponentInParents<T>() where T : Component
    {
        for (var e = this; e != null; e = e.Parent)
            if (e.GetComponent<T>() is { } c) return c;
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components) if (c.TypeName == typeName) return c;
        return null;
    }

    internal void AddChild(Element child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void InsertChild(int index, Element child)
    {
        child.Parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
    }

    internal void RemoveChild(Element child)
    {
        if (_children.Remove(child)) child.Parent = null;
    }

    internal void AddComponent(Component component)
    {
        component.Element = this;
        _components.Add(component);
    }

    /// <summary>Draws this element above its siblings.</summary>
    public void BringToFront()
    {
        if (Parent == null) return;
        var list = Parent._children;
        if (list[^1] == this) return;
        list.Remove(this);
        list.Add(this);
    }

    internal virtual bool TakesPointerByDefault => Events != null || Picture != null || Color.A > 0;

    internal bool TakesPointer => Raycast ?? TakesPointerByDefault;

    /// <summary>The element's own drawing, under its children.</summary>
    internal virtual void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        if (Color.A > 0 && Picture == null) r.FillRect(rect, Color.Multiply(tint));
        if (Picture != null) r.DrawPicture(Picture, rect, (Color.A > 0 ? Color : Rgba.White).Multiply(Tint).Multiply(tint), Slice, PreserveAspect);
    }

    /// <summary>Adds every picture the element may draw (its looks included) to <paramref name="into"/>.</summary>
    internal virtual void CollectPictures(HashSet<Picture> into)
    {
        if (Picture != null) into.Add(Picture);
    }

    /// <summary>Drawing over the element's children (carets, frames).</summary>
    internal virtual void DrawOver(IRenderer r, ScreenRect rect) { }

    /// <summary>Built-in reaction of a control to a pointer event; returns whether it handled it.</summary>
    internal virtual bool OnPointer(PointerEvent kind, Runtime rt) => false;

    /// <summary>Whether the element reacts to the pointer event by itself or through a binding.</summary>
    internal virtual bool Handles(PointerEvent kind) => Events != null && Events.Has(kind);

    public override string ToString() => Id != null ? "#" + Id : Kind;
}

/// <summary>An element that shows a picture by asset path.</summary>
public class ImageElement : Element
{
    public override string Kind => "image";
    internal override bool TakesPointerByDefault => Events != null;
}

/// <summary>A text label whose text and font can be read and replaced.</summary>
public class Label : Element
{
    public override string Kind => "label";
    public string Text = "";
    public FontAsset? Font;
    public float FontSize = 16;
    public Rgba TextColor = Rgba.Black;
    public TextAlign Align = TextAlign.Left;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap;
    public TextOverflow Overflow = TextOverflow.Visible;
    /// <summary>Reference pixels of soft halo: the text is drawn as a ring of faint copies this far around where it
    /// stands (and half as far), in its colour, so that a label under another one lights it from behind.</summary>
    public float Glow;
    /// <summary>The index of a character drawn underlined (a menu title's access key), or -1.</summary>
    public int Underline = -1;
    /// <summary>The text's colour while the control that holds the label shows its hover or pressed look (light text on
    /// a menu's dark highlight), whether the pointer or the keys put it there; null: always <see cref="TextColor"/>.</summary>
    public Rgba? HoverTextColor;

    internal override bool TakesPointerByDefault => Events != null;

    internal TextStyle Style(float scale) => new(Font, FontSize * scale, TextColor, Align, VAlign, Wrap, Overflow);

    internal override void Draw(IRenderer r, ScreenRect rect, Rgba tint)
    {
        base.Draw(r, rect, tint);
        if (Text.Length == 0) return;
        var color = HoverTextColor is { } hover && InHoveredControl() ? hover : TextColor;
        var style = Style(ComputedScale) with { Color = color.Multiply(Tint).Multiply(tint) };
        if (Glow > 0) { DrawGlow(r, rect, style); return; }
        r.DrawText(Text, rect, style);
        if (Underline >= 0 && Underline < Text.Length && !Wrap) DrawUnderline(r, rect, style);
    }

    private bool InHoveredControl()
    {
        for (Element? e = this; e != null; e = e.Parent) if (e is Control c) return c.ShowsHover;
        return false;
    }

    /// <summary>A line under one character of a one-line text, a little below the middle of its line.</summary>
    private void DrawUnderline(IRenderer r, ScreenRect rect, TextStyle style)
    {
        float size = style.Size;
        float whole = r.MeasureWidth(Text, Font, size);
        float before = r.MeasureWidth(Text.AsSpan(0, Underline), Font, size);
        float width = r.MeasureWidth(Text.AsSpan(Underline, 1), Font, size);
        float x = Align switch
        {
            TextAlign.Center => rect.X + (rect.Width - whole) / 2,
            TextAlign.Right => rect.Right - whole,
            _ => rect.X,
        };
        float middle = VAlign switch
        {
            TextVAlign.Top => rect.Top - size / 2,
            TextVAlign.Bottom => rect.Y + size / 2,
            _ => rect.Y + rect.Height / 2,
        };
        float thick = MathF.Max(1, MathF.Round(ComputedScale));
        r.FillRect(new ScreenRect(MathF.Round(x + before), MathF.Round(middle - size * 0.45f), MathF.Max(1, MathF.Round(width)), thick), style.Color);
    }

    private static readonly (float x, float y)[] GlowRing =
    {
        (1, 0), (0.7071f, 0.7071f), (0, 1), (-0.7071f, 0.7071f), (-1, 0), (-0.7071f, -0.7071f), (0, -1), (0.7071f, -0.7071f),
    };

    private void DrawGlow(IRenderer r, ScreenRect rect, TextStyle style)
    {
        float radius = Glow * ComputedScale;
        (r as DrawList)?.BeginLive();
        for (int ring = 0; ring < 2; ring++)
        {
            float d = ring == 0 ? radius : radius / 2;
            foreach (var (x, y) in GlowRing)
                r.DrawText(Text, rect with { X = rect.X + x * d, Y = rect.Y + y * d }, style);
        }
        r.DrawText(Text, rect, style);
        (r as DrawList)?.EndLive();
    }
}
