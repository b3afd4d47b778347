using System.Globalization;
using Retrodesk.Desktop;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Apps;

/// <summary>
/// The pages of the settings that make the desktop one's own; each choice applies at once and is kept.
/// Personalisation: the wallpaper (the system's eight, the picture from the web, or a picture of the user's through
/// the file dialog), shown in the preview with its name the moment a thumbnail is clicked; the size of the desktop
/// icons; a taskbar that hides itself. Account: the user's picture, one of ours or one of the user's cut square.
/// Sound: the desktop's volume and mute (the same volume as the tray's and the player's) and the system sounds on
/// or off. Mouse: the double-click time, tried on a folder, and the primary and secondary buttons swapped.
/// </summary>
public sealed partial class settings
{
    public List<ImageElement?> wallpaperThumbs = new();
    public ImageElement? wallpaperPreview;
    public Label? wallpaperNote;
    /// <summary>The marks of the icon sizes, in the order of <see cref="desktopChoices.Sizes"/>, and of the hiding taskbar.</summary>
    public List<Element?> iconSizeMarks = new();
    public Element? hidesMark;
    /// <summary>The settings' file dialog, for the user's pictures.</summary>
    public fileDialog? dialog;
    public Label? pictureNote;

    public List<ImageElement?> pictureThumbs = new();

    public Slider? volumeSlider;
    public Element? muteMark;
    public Element? systemSoundsMark;

    public Slider? speedSlider;
    public Label? speedNote;
    public Element? swapMark;
    public ImageElement? testFolder;
    public Picture? folderClosed, folderOpen;

    private background? _wallpaper;
    private desktopChoices? _desktop;
    private volumecontrol? _volume;
    private float _beforeMute = 0.6f;

    /// <summary>The wallpaper chosen: its number, "web", or the place of the user's picture.</summary>
    public string wallpaper => _wallpaper == null ? "" : _wallpaper.chosenPicture.Length > 0 ? _wallpaper.chosenPicture
        : _wallpaper.id.ToString(CultureInfo.InvariantCulture);
    public int iconSize => _desktop?.iconSize ?? 100;
    public bool taskbarHides => _desktop?.hides ?? false;
    public string picture => Prefs.GetString(PrefKeys.AccountPicture);
    public int volume => (int)MathF.Round((Desktop?.Value ?? 0) * 100);
    public bool systemSounds => !Prefs.HasKey(PrefKeys.SystemSounds) || Prefs.GetInt(PrefKeys.SystemSounds) != 0;
    public int doubleClickMs => Services.Pointer.DoubleClickMs;
    public bool swapped => Services.Pointer.Swapped;

    private Slider? Desktop => _volume?.volumeSlider;

    private void LoadPages()
    {
        foreach (var c in Scene.Components)
        {
            if (c is background { isViewer: false, img: not null } b && _wallpaper == null && b.Pictures.Count > 0) _wallpaper = b;
            else if (c is desktopChoices d) _desktop ??= d;
            else if (c is volumecontrol { volumeSlider: not null } v) _volume ??= v;
        }
        if (_wallpaper != null)
            for (int i = 0; i < wallpaperThumbs.Count && i < _wallpaper.Pictures.Count; i++)
                if (wallpaperThumbs[i] is { } t) t.Picture = Services.Assets.LoadPicture(_wallpaper.Pictures[i]);
        for (int i = 0; i < pictureThumbs.Count && i < AccountPictures.Count; i++)
            if (pictureThumbs[i] is { } t) t.Picture = AccountPictures.Ours(i + 1);
        if (volumeSlider != null && Desktop != null) volumeSlider.Value = Desktop.Value;
        if (speedSlider != null) speedSlider.Value = SpeedOf(doubleClickMs);
        ShowChoices();
    }

    protected internal override void Frame()
    {
        // The preview is the desktop's wallpaper itself, as it shows now (a picture from the web arrives later).
        if (wallpaperPreview != null && _wallpaper?.img?.Picture is { } p && wallpaperPreview.Picture != p) wallpaperPreview.Picture = p;
        if (wallpaperPreview != null && _wallpaper?.img is { } img && wallpaperPreview.Tint != img.Tint) wallpaperPreview.Tint = img.Tint;
        // The tray's slider or the player's may move the volume while this page is open.
        if (volumeSlider != null && Desktop != null && !volumeSlider.Held && volumeSlider.Value != Desktop.Value)
        {
            volumeSlider.Value = Desktop.Value;
            muteMark?.SetActive(Desktop.Value == 0);
        }
    }

    /// <summary>A thumbnail: numbered wallpaper "1" to "8".</summary>
    public void Wallpaper(string number)
    {
        if (_wallpaper == null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return;
        _wallpaper.Choose(n);
        Frame();
        ShowChoices();
    }

    /// <summary>The picture from the web as the wallpaper.</summary>
    public void WebWallpaper()
    {
        _wallpaper?.UseWeb();
        ShowChoices();
    }

    /// <summary>"Browse…": a picture of the user's as the wallpaper, chosen in the file dialog.</summary>
    public void BrowseWallpaper() => Browse(place =>
    {
        if (_wallpaper == null) return;
        if (!_wallpaper.UsePicture(place)) { Say(place); return; }
        Frame();
        ShowChoices();
    });

    /// <summary>The desktop icons' size in percent: "75", "100" or "125".</summary>
    public void IconSize(string percent)
    {
        if (_desktop == null || !int.TryParse(percent, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return;
        _desktop.SetIconSize(n);
        ShowChoices();
    }

    /// <summary>The taskbar hides itself, or stays; each press turns it the other way.</summary>
    public void TaskbarHides()
    {
        _desktop?.SetHides(!_desktop.hides);
        ShowChoices();
    }

    /// <summary>One of our pictures, "1" to "4", or "" for the plain one, as the user's picture.</summary>
    public void ChoosePicture(string choice)
    {
        if (choice.Length > 0 && (choice.Length != 1 || choice[0] < '1' || choice[0] > '0' + AccountPictures.Count)) return;
        KeepPicture(choice);
    }

    /// <summary>"Browse…": a picture of the user's, cut square, as the user's picture.</summary>
    public void BrowsePicture() => Browse(place =>
    {
        if (AccountPictures.For(place, Services, Log) == null) { Say(place); return; }
        KeepPicture(place);
    });

    /// <summary>Bound to the volume slider's changes: the desktop's volume follows it.</summary>
    public void Volume()
    {
        if (volumeSlider == null || Desktop == null || _volume == null) return;
        Desktop.Value = volumeSlider.Value;
        _volume.VolumeController();
        ShowChoices();
    }

    /// <summary>Mute, or back to the volume before it.</summary>
    public void Mute()
    {
        if (Desktop == null || _volume == null) return;
        if (Desktop.Value > 0) { _beforeMute = Desktop.Value; Desktop.Value = 0; }
        else Desktop.Value = _beforeMute > 0 ? _beforeMute : 0.6f;
        _volume.VolumeController();
        if (volumeSlider != null) volumeSlider.Value = Desktop.Value;
        ShowChoices();
    }

    /// <summary>The sounds of starting, ending and errors on or off; each press turns them the other way.</summary>
    public void SystemSounds()
    {
        Prefs.SetInt(PrefKeys.SystemSounds, systemSounds ? 0 : 1);
        ShowChoices();
    }

    /// <summary>Bound to the speed slider's changes: from slow (0) to fast (1).</summary>
    public void Speed()
    {
        if (speedSlider == null) return;
        int ms = (int)MathF.Round(PointerChoices.SlowestMs - speedSlider.Value * (PointerChoices.SlowestMs - PointerChoices.FastestMs));
        Services.Pointer.SetDoubleClick(Prefs, ms);
        ShowChoices();
    }

    /// <summary>The primary and secondary buttons swapped, or back; each press turns them the other way.</summary>
    public void Swap()
    {
        Services.Pointer.SetSwapped(Prefs, !Services.Pointer.Swapped);
        ShowChoices();
    }

    /// <summary>Bound to the test folder's double-click: it opens, or closes again.</summary>
    public void TestDoubleClick()
    {
        if (testFolder == null) return;
        testFolder.Picture = testFolder.Picture == folderOpen ? folderClosed : folderOpen;
    }

    /// <summary>Whether the test folder is open.</summary>
    public bool folderIsOpen => testFolder != null && folderOpen != null && testFolder.Picture == folderOpen;

    private static float SpeedOf(int ms) =>
        (PointerChoices.SlowestMs - ms) / (float)(PointerChoices.SlowestMs - PointerChoices.FastestMs);

    private void KeepPicture(string choice)
    {
        Prefs.SetString(PrefKeys.AccountPicture, choice);
        foreach (var c in Scene.Components)
            if (c is userPicture shown) shown.Refresh();
        ShowChoices();
    }

    private void Browse(Action<string> then)
    {
        if (dialog == null) return;
        dialog.extension = ".png";
        dialog.Ask(false, "Pictures", "", then);
    }

    private void Say(string place)
    {
        if (pictureNote != null) pictureNote.Text = FileNames.NameOf(place) + " is not a picture that can be shown.";
        if (wallpaperNote != null) wallpaperNote.Text = FileNames.NameOf(place) + " is not a picture that can be shown.";
    }

    private void ShowChoices()
    {
        if (wallpaperNote != null && _wallpaper != null)
            wallpaperNote.Text = _wallpaper.chosenPicture switch
            {
                "" => _wallpaper.id is >= 1 and <= 8 ? $"Picture {_wallpaper.id} of 8" : "The system's own picture",
                "web" => "The picture from the web",
                var place => "Your picture: " + FileNames.NameOf(place),
            };
        for (int i = 0; i < iconSizeMarks.Count && i < desktopChoices.Sizes.Length; i++)
            iconSizeMarks[i]?.SetActive(iconSize == desktopChoices.Sizes[i]);
        hidesMark?.SetActive(taskbarHides);
        if (pictureNote != null)
            pictureNote.Text = picture.Length == 0 ? "The plain picture" : picture.Length == 1 ? $"Picture {picture} of ours" : "Your picture: "
                + FileNames.NameOf(picture);
        muteMark?.SetActive(Desktop != null && Desktop.Value == 0);
        systemSoundsMark?.SetActive(systemSounds);
        if (speedNote != null) speedNote.Text = $"Double-click time: {doubleClickMs} ms";
        swapMark?.SetActive(swapped);
    }
}
