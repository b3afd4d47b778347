using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Web;

/// <summary>The settings that hold the web addresses the program opens (their defaults stand with the keys).</summary>
public static class WebAddresses
{
    public const string Notes = SettingKeys.WebNotes;
    public const string Maps = SettingKeys.WebMaps;

    public static string Get(ISettings settings, string key) => settings.Get(key, SettingKeys.Default(key) ?? "");
}

/// <summary>
/// The web host scene's host: the whole screen until a browser entry narrows it to its frame, and one
/// operation for each entry of the catalog, named as the catalog names it.
/// </summary>
public sealed class gameonlineview : WebHost, INamedOperations
{
    private int left = 1;
    private int right = 1;
    private int top = 115;
    private int bottom = 48;
    public Element? naoConectado;
    public Element? loading;

    protected override Element? NaoConectado => naoConectado;
    protected override Element? LoadingElement => loading;

    public void Voltar() => Back();
    public void Frente() => Forward();

    Action? INamedOperations.NamedOperation(string name) =>
        Services.Catalog.ByOperation(name) is { } entry ? () => Open(entry) : null;

    /// <summary>
    /// Points the view at an entry's page. An entry with a frame is a browser: the frame's margins, then
    /// <see cref="WebHost.Url"/> alone. Any other sets the lock as the entry says, then the three addresses.
    /// </summary>
    public void Open(CatalogEntry entry)
    {
        var url = WebCatalog.Address(Services.Settings, entry);
        if (entry.Frame != null)
        {
            if (entry.Lock is { } framed) Locker = framed;
            SetMargins(left, top, right, bottom);
            Url = url;
            LoadAddress(Url);
        }
        else OpenLocked(entry.Lock, url);
    }
}

/// <summary>Opens the catalog entry whose label text its label holds, in the web host scene.</summary>
public sealed class webAppLauncher : Component
{
    public Label? IdDoGame;

    public void openCatalogEntry()
    {
        var entry = Services.Catalog.ByLabel(IdDoGame?.Text ?? "");
        if (entry == null) return;
        // The entry that the desktop's browser window starts at opens in that window, over the desktop.
        if (BrowserWindowFor(entry) is { } window) { window.OpenNew(); return; }
        Prefs.SetString(PrefKeys.Laucher, entry.Id);
        Prefs.SetString(entry.ReturnKey, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(SceneNames.Fliperama);
    }

    private Desktop.appWindow? BrowserWindowFor(CatalogEntry entry)
    {
        foreach (var c in Scene.Components)
            if (c is browserWindow b && string.Equals(b.entry, entry.Label, StringComparison.Ordinal)
                && b.Element.GetComponentInParents<Desktop.appWindow>() is { } w) return w;
        return null;
    }
}

/// <summary>Points the web host scene's host at the entry stored under "Laucher" and applies the entry's options.</summary>
public sealed class FliperamaLoader : Component
{
    private string idGame = "";
    public gameonlineview? sampleWebView;
    public Element? LayotEdge;
    public Element? LayotGoogle;
    public Element? LayotIE;

    protected internal override void Load()
    {
        if (sampleWebView == null) return;
        sampleWebView.Locker = true;
        idGame = Prefs.GetString(PrefKeys.Laucher);
        foreach (var entry in Services.Catalog.Entries)
        {
            if (!string.Equals(idGame, entry.Id, StringComparison.Ordinal)) continue;
            sampleWebView.Open(entry);
            if (entry.UnlockAfter) sampleWebView.Locker = false;
            if (entry.Frame != null)
            {
                var frame = FrameElement(entry.Frame);
                if (frame == null) Log.Log($"catalog entry {entry.Id}: no frame \"{entry.Frame}\" in this scene");
                frame?.Show();
            }
            if (entry.Orientation is { } o) Screen.SetOrientation(o);
        }
    }

    /// <summary>A frame by name: one of the loader's own three, else the element of that id.</summary>
    private Element? FrameElement(string name) => name switch
    {
        nameof(LayotEdge) => LayotEdge,
        nameof(LayotGoogle) => LayotGoogle,
        nameof(LayotIE) => LayotIE,
        _ => Scene.FindById(name),
    };
}

/// <summary>
/// Back from the web host scene to where the open entry came from: through the return key the entry stored its
/// scene under, read when the scene loads.
/// </summary>
public sealed class catalogBack : Component
{
    private string SceneToBack = "";

    protected internal override void Load()
    {
        var entry = Services.Catalog.ById(Prefs.GetString(PrefKeys.Laucher));
        SceneToBack = Prefs.GetString(entry?.ReturnKey ?? PrefKeys.SceneToBack);
        Screen.SetNeverSleep();
    }

    protected internal override void Frame()
    {
        if (Input.BackWentDown) back();
    }

    public void back() => SceneManager.LoadScene(SceneToBack);
}

/// <summary>
/// A browser frame's address bar, tab and reload button: shows the address and the title of the host's page; the
/// tab keeps its own text (a new tab's name) until the page has a title.
/// </summary>
public sealed class webAddressBar : Component
{
    public gameonlineview? host;
    public Label? address;
    public Label? tabTitle;

    private string _untitled = "";

    protected internal override void Load() => _untitled = tabTitle?.Text ?? "";

    protected internal override void Frame()
    {
        if (host?.webView == null) return;
        var url = host.webView.Url;
        if (address != null && !string.Equals(address.Text, url, StringComparison.Ordinal)) address.Text = url;
        if (tabTitle == null) return;
        var title = host.webView.Title;
        if (title.Length == 0) title = _untitled;
        if (!string.Equals(tabTitle.Text, title, StringComparison.Ordinal)) tabTitle.Text = title;
    }

    public void reload() => host?.Reload();
}
