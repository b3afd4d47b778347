using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Apps;

/// <summary>
/// The user's own pictures in the photo viewer, beside its seven: the first of Pictures in the gallery's free
/// places, any picture of the user's opened from the explorer, and Right and Left stepping through the folder of
/// the one shown. A user's picture is shown on a layer over the viewer's own, which goes when the viewer does.
/// A file that is damaged, too large or no picture at all is said so, and nothing else changes.
/// </summary>
public sealed class photoFiles : Component, IFileOpener
{
    /// <summary>The body's switch between the gallery and the viewer.</summary>
    public onOff? viewerSwitch;
    public Element? viewer;
    /// <summary>The layer over the viewer's own picture, and the image on it.</summary>
    public Element? layer;
    public ImageElement? image;
    /// <summary>The gallery's places for the user's pictures, in order.</summary>
    public List<Button?> thumbs = new();
    public Label? galleryTitle;
    /// <summary>How many pictures the viewer has of its own.</summary>
    public int ownCount = 7;
    public messageBox? box;
    /// <summary>The largest picture file read, in bytes.</summary>
    public long largest = 64L * 1024 * 1024;
    public float refreshEvery = 1f;

    private readonly List<string> _gallery = new();
    private readonly Dictionary<string, Picture?> _decoded = new(StringComparer.Ordinal);
    private long _stamp = long.MinValue;
    private double _lookedAt = double.MinValue;
    private string? _shown;
    private bool _viewerSeen;
    private appWindow? _window;

    public FileType Opens => FileType.Picture;
    /// <summary>The user's picture shown, or "".</summary>
    public string shown => _shown ?? "";
    /// <summary>The pictures of Pictures in the gallery, one a line.</summary>
    public string gallery => string.Join("\n", _gallery);

    private appWindow? Window => _window ??= Element.GetComponentInParents<appWindow>();
    private string? System => Scene.Theme;

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        if (Clock.Time - _lookedAt >= refreshEvery)
        {
            _lookedAt = Clock.Time;
            var stamp = Services.Files.Stamp("Pictures");
            if (stamp != _stamp) { _stamp = stamp; _decoded.Clear(); FillGallery(); }
        }
        // The layer goes with the viewer, once the viewer has come up for it.
        if (_shown != null && viewer != null)
        {
            if (viewer.Shown) _viewerSeen = true;
            else if (_viewerSeen) Hide();
        }
        if (_shown == null || Window is { HasFocus: false } || (box != null && box.IsOpen)) return;
        if (Input.KeyWentDown(Key.Right, true)) Step(1);
        else if (Input.KeyWentDown(Key.Left, true)) Step(-1);
    }

    private List<string> PicturesIn(string folder)
    {
        var list = new List<FileEntry>();
        try { list.AddRange(Services.Files.List(folder).Where(e => FileNames.TypeOf(e) == FileType.Picture)); }
        catch (UserFileException ex) { Log.Log($"photos: {ex.Message}"); }
        var info = Services.LocalClock.Culture.CompareInfo;
        list.Sort((a, b) => FileNames.Natural(a.Name, b.Name, info));
        return list.Select(e => FileNames.Join(folder, e.Name)).ToList();
    }

    private void FillGallery()
    {
        _gallery.Clear();
        _gallery.AddRange(PicturesIn("Pictures").Take(thumbs.Count));
        for (int i = 0; i < thumbs.Count; i++)
        {
            var t = thumbs[i];
            if (t == null) continue;
            bool has = i < _gallery.Count;
            t.SetActive(has);
            if (has) t.Picture = Decode(_gallery[i]) ?? Services.Assets.LoadPicture("icons/photos");
        }
        int count = ownCount + PicturesIn("Pictures").Count;
        if (galleryTitle != null) galleryTitle.Text = count == 1 ? "1 picture" : $"{count} pictures";
    }

    /// <summary>A place of the gallery: opens the user's picture there.</summary>
    public void OpenThumb(string index)
    {
        if (int.TryParse(index, out var i) && i >= 0 && i < _gallery.Count) OpenFile(_gallery[i]);
    }

    public void OpenFile(string place)
    {
        Window?.Open();
        var pic = Decode(place);
        if (pic == null)
        {
            var name = FileNames.NameOf(place);
            var message = FileNames.IsLinux(System) ? $"Could not load image “{name}”: it is damaged, too large, or not an image."
                : System is "xp" ? $"Drawing failed: {name} is damaged, too large or not a picture."
                : $"The picture {name} can't be shown: it is damaged, too large, or not a picture.";
            if (box != null) box.Tell(Window?.title ?? "", message);
            else Log.Log($"photos: {message}");
            return;
        }
        _shown = place;
        _viewerSeen = false;
        if (image != null) image.Picture = pic;
        layer?.Show();
        if (viewerSwitch != null) viewerSwitch.ligado = true;
        else viewer?.Show();
    }

    private void Step(int by)
    {
        if (_shown == null) return;
        var all = PicturesIn(FileNames.FolderOf(_shown));
        if (all.Count == 0) return;
        int i = all.IndexOf(_shown);
        i = i < 0 ? 0 : ((i + by) % all.Count + all.Count) % all.Count;
        // A picture that cannot be shown is passed over on the way.
        for (int tries = 0; tries < all.Count; tries++)
        {
            if (Decode(all[i]) is { } pic) { _shown = all[i]; if (image != null) image.Picture = pic; return; }
            i = ((i + by) % all.Count + all.Count) % all.Count;
        }
    }

    private void Hide()
    {
        _shown = null;
        layer?.Hide();
    }

    private Picture? Decode(string place)
    {
        if (_decoded.TryGetValue(place, out var cached)) return cached;
        Picture? pic = null;
        try { pic = Services.Assets.DecodePicture(place, Services.Files.Read(place, largest)); }
        catch (UserFileException ex) { Log.Log($"photos: {ex.Message}"); }
        if (_decoded.Count > 64) _decoded.Clear();
        _decoded[place] = pic;
        return pic;
    }
}
