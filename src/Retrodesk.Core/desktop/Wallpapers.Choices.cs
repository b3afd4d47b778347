using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// What the settings choose for a desktop's wallpaper beyond its eight numbered pictures: the picture from the web,
/// or a picture of the user's own. The choice is kept per system (<see cref="PrefKeys.WallpaperPictureOf"/>) and
/// shown again when the desktop opens; a numbered choice forgets it. The desktops that have no numbered pictures
/// of their own in the old tables (XP, 7, the Linux desktop) take their own picture first and then the shared ones.
/// </summary>
public sealed partial class background
{
    // Each its own picture first, then the first seven of 8 and 10 (written out: the order in which the
    // static fields of the two files of this class are made is not fixed).
    internal static readonly string[] Xp = ["wallpapers/xp-hill", .. SharedPictures()];
    internal static readonly string[] Win7 = ["wallpapers/win7-default", .. SharedPictures()];
    internal static readonly string[] Linux = ["wallpapers/linux-default", .. SharedPictures()];

    private static string[] SharedPictures() =>
    [
        "wallpapers/surface-pro-6",
        "wallpapers/Windows7_2018Edition_Wallpaper_Night_2",
        "wallpapers/photo-1450849608880-6f787542c88a",
        "wallpapers/cool-wallpapers-of-tigers-7640904",
        "wallpapers/fkrnk0i",
        "wallpapers/1980-x-1080-hd-wallpapers-sky-6",
        "wallpapers/nature-3048299__340",
    ];

    private string[]? OwnTable => system switch
    {
        "xp" => Xp,
        "win7" => Win7,
        "linux" => Linux,
        _ => null,
    };

    /// <summary>The eight pictures this copy chooses from (the last marked table wins, as in <see cref="UpdateBkg"/>).</summary>
    public IReadOnlyList<string> Pictures => OwnTable ?? (wvista ? Vista : w10 ? W10 : w8 ? W8 : Array.Empty<string>());

    /// <summary>The system's theme name, which names its keys of our own.</summary>
    public string SystemName => OwnTable != null ? system : wvista ? "vista" : w10 ? "win10" : w8 ? "win8" : "";

    /// <summary>"web", the place of the user's picture, or "" while a numbered picture is on show.</summary>
    public string chosenPicture { get; private set; } = "";

    private IDownload? _download;

    /// <summary>Shows and keeps numbered picture <paramref name="n"/> (1 to 8), as a thumbnail of the settings does.</summary>
    public void Choose(int n)
    {
        if (n < 1 || n > 8) return;
        ForgetPicture();
        id = n;
        if (w8) Prefs.SetInt(PrefKeys.Backw8, n);
        if (w10) Prefs.SetInt(PrefKeys.Backw10, n);
        if (wvista) Prefs.SetInt(PrefKeys.Backvista, n);
        if (OwnTable != null) Prefs.SetInt(PrefKeys.WallpaperOf(system), n);
        UpdateBkg();
    }

    /// <summary>Shows and keeps the picture from the web (the "wallpaper.remote" setting); red while it loads.</summary>
    public void UseWeb()
    {
        if (!Keep("web")) return;
        ShowWeb();
    }

    /// <summary>Shows and keeps a picture of the user's own files; false (nothing kept) when it cannot be shown.</summary>
    public bool UsePicture(string place)
    {
        var picture = ReadPicture(place);
        if (picture == null || img == null) return false;
        if (!Keep(place)) return false;
        img.Picture = picture;
        return true;
    }

    protected internal override void Frame()
    {
        if (_download is not { IsDone: true } d) return;
        _download = null;
        try
        {
            if (d.Error is { } error) Log.Log($"background: the picture from the web: {error}");
            // Another chooser (the Personalise window) may have taken a numbered picture since the download began.
            if (img != null && chosenPicture == "web" && Prefs.GetString(PrefKeys.WallpaperPictureOf(SystemName)) == "web")
            {
                img.Tint = Rgba.White;
                img.Picture = d.Picture ?? Services.Assets.LoadPicture("wallpapers/no-picture");
            }
        }
        finally { d.Dispose(); }
    }

    protected internal override void Unload() { _download?.Dispose(); _download = null; }

    private bool Keep(string choice)
    {
        if (SystemName.Length == 0) return false;
        Prefs.SetString(PrefKeys.WallpaperPictureOf(SystemName), choice);
        chosenPicture = choice;
        return true;
    }

    private void ForgetPicture()
    {
        if (chosenPicture.Length == 0 && (SystemName.Length == 0 || Prefs.GetString(PrefKeys.WallpaperPictureOf(SystemName)).Length == 0)) return;
        chosenPicture = "";
        _download?.Dispose();
        _download = null;
        if (img != null) img.Tint = Rgba.White;
        if (SystemName.Length > 0) Prefs.SetString(PrefKeys.WallpaperPictureOf(SystemName), "");
    }

    /// <summary>When the desktop opens: the picture from the web, or the user's, where one was kept.</summary>
    private void ShowStoredPicture()
    {
        if (SystemName.Length == 0) return;
        var kept = Prefs.GetString(PrefKeys.WallpaperPictureOf(SystemName));
        if (kept.Length == 0) return;
        chosenPicture = kept;
        if (kept == "web") { ShowWeb(); return; }
        // A picture that has gone since shows the numbered one, and stays chosen should it come back.
        if (ReadPicture(kept) is { } picture && img != null) img.Picture = picture;
    }

    private void ShowWeb()
    {
        _download?.Dispose();
        _download = Services.Downloader.Get(Services.Settings.Get(SettingKeys.WallpaperRemote));
        if (img != null) img.Tint = new Rgba(1, 0, 0, 1);
    }

    private Picture? ReadPicture(string place)
    {
        try
        {
            var picture = Services.Assets.DecodePicture(place, Services.Files.Read(place, FileLimits.PictureBytes));
            if (picture == null) Log.Log($"background: {place} is not a picture that can be shown");
            return picture;
        }
        catch (UserFileException ex)
        {
            Log.Log($"background: {ex.Message}");
            return null;
        }
    }
}
