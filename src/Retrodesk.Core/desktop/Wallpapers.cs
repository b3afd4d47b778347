using System.Globalization;
using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Desktop;

/// <summary>
/// A desktop's wallpaper, one of eight numbered pictures per system. The desktop starts on the number stored for
/// its system ("backw8", "backw10", "backvista") unless the copy is a preview (<see cref="isViewer"/>);
/// <see cref="Next"/> and <see cref="Prev"/> step the number without wrapping, <see cref="Changeimg"/> shows the
/// number written in <see cref="IDtxt"/> and <see cref="setBkgw8"/> shows and stores it. A number outside 1 to 8
/// is kept (and stored) but selects no picture: the element keeps the one it has.
/// </summary>
public sealed partial class background : Component
{
    /// <summary>The number of the wallpaper shown; 1 to 8 select a picture.</summary>
    public int id;
    /// <summary>The element whose picture is the wallpaper.</summary>
    public Element? img;
    /// <summary>Holds a wallpaper number as decimal text (a label, or a field the user types in); only read.</summary>
    public Element? IDtxt;
    /// <summary>Use the 8 pictures and "backw8".</summary>
    public bool w8;
    /// <summary>Use the 10 pictures and "backw10".</summary>
    public bool w10;
    /// <summary>Use the Vista pictures and "backvista".</summary>
    public bool wvista;
    /// <summary>A preview: the stored number is not read when the scene loads.</summary>
    public bool isViewer;
    /// <summary>The system whose own eight pictures and key this copy uses, where it is not marked for 8, 10 or
    /// Vista: "xp", "win7" or "linux".</summary>
    public string system = "";

    /// <summary>The pictures of each system, by number 1 to 8.</summary>
    internal static readonly string[] W8 =
    {
        "wallpapers/surface-pro-6",
        "wallpapers/Windows7_2018Edition_Wallpaper_Night_2",
        "wallpapers/photo-1450849608880-6f787542c88a",
        "wallpapers/cool-wallpapers-of-tigers-7640904",
        "wallpapers/fkrnk0i",
        "wallpapers/1980-x-1080-hd-wallpapers-sky-6",
        "wallpapers/nature-3048299__340",
        "wallpapers/windows-8-background",
    };

    /// <summary>The same as <see cref="W8"/> but for the last picture.</summary>
    internal static readonly string[] W10 = [.. W8[..7], "wallpapers/wallpaperswindows-10-wallpaper"];

    internal static readonly string[] Vista =
    {
        "wallpapers/253467",
        "wallpapers/03_Vista_plant_wallpaper_vplants3_019",
        "wallpapers/11164-microsoft_windows-moisture-green-windows_7-windows_vista-x750",
        "wallpapers/EPjNYB",
        "wallpapers/microsoft-vista-wallpaper-windows_1920x1200_h",
        "wallpapers/1980-x-1080-hd-wallpapers-sky-6",
        "wallpapers/nature-3048299__340",
        "wallpapers/windows-vista-wallpaper-city-wallpaper-1",
    };

    protected internal override void Load()
    {
        if (!isViewer)
        {
            if (w8 && Prefs.HasKey(PrefKeys.Backw8)) id = Prefs.GetInt(PrefKeys.Backw8);
            if (w10 && Prefs.HasKey(PrefKeys.Backw10)) id = Prefs.GetInt(PrefKeys.Backw10);
            if (wvista && Prefs.HasKey(PrefKeys.Backvista)) id = Prefs.GetInt(PrefKeys.Backvista);
            if (OwnTable != null && Prefs.HasKey(PrefKeys.WallpaperOf(system))) id = Prefs.GetInt(PrefKeys.WallpaperOf(system));
        }
        UpdateBkg();
        if (!isViewer) ShowStoredPicture();
    }

    /// <summary>Shows the number written in <see cref="IDtxt"/>; nothing is stored.</summary>
    public void Changeimg()
    {
        if (!TryReadNumber("Changeimg", out int n)) return;
        id = n;
        UpdateBkg();
    }

    /// <summary>Shows the number written in <see cref="IDtxt"/> and stores it for each system this copy is marked for.</summary>
    public void setBkgw8()
    {
        // The text is read before anything is written, so a bad text stores nothing for any system.
        if (!TryReadNumber("setBkgw8", out int n)) return;
        ForgetPicture();
        if (w8) { id = n; Prefs.SetInt(PrefKeys.Backw8, n); UpdateBkg(); }
        if (w10) { id = n; Prefs.SetInt(PrefKeys.Backw10, n); UpdateBkg(); }
        if (wvista) { id = n; Prefs.SetInt(PrefKeys.Backvista, n); UpdateBkg(); }
        if (OwnTable != null) { id = n; Prefs.SetInt(PrefKeys.WallpaperOf(system), n); UpdateBkg(); }
    }

    public void Next()
    {
        if (id <= 7) id++;
        UpdateBkg();
    }

    public void Prev()
    {
        if (id >= 2) id--;
        UpdateBkg();
    }

    /// <summary>Shows the picture that <see cref="id"/> selects in each marked system's table, the last one winning.</summary>
    public void UpdateBkg()
    {
        if (id < 1 || id > 8 || img == null) return;
        if (w8) img.Picture = Services.Assets.LoadPicture(W8[id - 1]);
        if (w10) img.Picture = Services.Assets.LoadPicture(W10[id - 1]);
        if (wvista) img.Picture = Services.Assets.LoadPicture(Vista[id - 1]);
        if (OwnTable is { } own) img.Picture = Services.Assets.LoadPicture(own[id - 1]);
    }

    /// <summary>
    /// A whole decimal number within the 32-bit range, with blanks around it and a sign allowed; anything else
    /// leaves the operation with one line in the log.
    /// </summary>
    internal static bool TryParseNumber(string? text, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out n);

    private bool TryReadNumber(string operation, out int n)
    {
        string? text = IDtxt switch
        {
            Label l => l.Text,
            TextInput t => t.Text,
            _ => null,
        };
        if (TryParseNumber(text, out n)) return true;
        Log.Log(text == null
            ? $"background.{operation} on {Element}: no number label"
            : $"background.{operation} on {Element}: \"{text}\" is not a wallpaper number");
        return false;
    }
}

/// <summary>
/// A picture from the web on a surface: one download when the scene opens and one each time a choice is pressed.
/// While a download runs the surface is tinted red; when it has finished the tint turns white and the downloaded
/// picture is applied, or, when the download gave no picture, the "no picture" placeholder. Each download runs
/// to its own end; the routine waits without holding the frame, and leaving the scene drops the downloads.
/// </summary>
public sealed class Loadwall : Component
{
    /// <summary>The address the next download fetches; empty takes the "wallpaper.remote" setting.</summary>
    public string url = "";
    /// <summary>The surface whose picture and tint change.</summary>
    public Element? thisRenderer;
    /// <summary>What a failed download shows.</summary>
    public Picture? noPicture;

    private const string Placeholder = "wallpapers/no-picture";

    private static readonly Rgba Red = new(1, 0, 0, 1);

    protected internal override void Load()
    {
        if (url.Length == 0) url = Services.Settings.Get(SettingKeys.WallpaperRemote);
        Begin();
    }

    public void set1() { url = Services.Settings.Get(SettingKeys.WallpaperRemote1); Begin(); }
    public void set2() { url = Services.Settings.Get(SettingKeys.WallpaperRemote2); Begin(); }
    public void set3() { url = Services.Settings.Get(SettingKeys.WallpaperRemote3); Begin(); }

    private void Begin()
    {
        // A hidden surface starts nothing, and so is not left red.
        if (StartRoutine(LoadPicture()) && thisRenderer != null) thisRenderer.Tint = Red;
    }

    private IEnumerator<Wait> LoadPicture()
    {
        var download = Services.Downloader.Get(url);
        try
        {
            yield return Wait.Until(() => download.IsDone);
            if (download.Error is { } error) Log.Log($"Loadwall: {url}: {error}");
            var picture = download.Picture;
            if (picture == null && download.Error == null) Log.Log($"Loadwall: {url}: not a picture that can be shown");
            if (thisRenderer != null)
            {
                thisRenderer.Tint = Rgba.White;
                thisRenderer.Picture = picture ?? noPicture ?? Services.Assets.LoadPicture(Placeholder);
            }
        }
        finally { download.Dispose(); }
    }
}

/// <summary>Shows the picture of another element, as it is now: a tile that shows the desktop's chosen wallpaper.</summary>
public sealed class samePicture : Component
{
    public Element? source;

    protected internal override void Load() => Frame();

    protected internal override void Frame()
    {
        if (source?.Picture is { } p && Element.Picture != p) Element.Picture = p;
    }
}
