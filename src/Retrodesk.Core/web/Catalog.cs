using Retrodesk.Engine;
using Retrodesk.Platform;
using Retrodesk.State;

namespace Retrodesk.Web;

/// <summary>The settings that hold the web addresses the program opens (their defaults stand with the keys).</summary>
public static class WebAddresses
{
    public const string Notes = SettingKeys.WebNotes;
    public const string Maps = SettingKeys.WebMaps;

    /// <summary>The setting of a catalog entry: its identifier after "ID=", with its case.</summary>
    public static string CatalogKey(string name) => SettingKeys.Catalog(name);

    public static string Get(ISettings settings, string key) => settings.Get(key, SettingKeys.Default(key) ?? "");
}

/// <summary>One row of the web catalog.</summary>
public sealed record CatalogEntry(
    string Label, string Id, string ReturnKey, Action<gameonlineview> Open,
    bool UnlockAfter, int Layout, bool Portrait)
{
    /// <summary>The entry's name after "ID=".</summary>
    public string Name => Id.Substring(3);
}

/// <summary>The twenty entries, in the order the loader tests them.</summary>
public static class WebCatalog
{
    public const int NoLayout = 0, Edge = 1, IE = 2, Google = 3;

    private static CatalogEntry E(string label, string id, string key, Action<gameonlineview> open, bool unlock = false, int layout = NoLayout, bool portrait = false)
        => new(label, id, key, open, unlock, layout, portrait);

    public static readonly IReadOnlyList<CatalogEntry> Entries = new[]
    {
        E("edge", "ID=edge", PrefKeys.SceneWindows, h => h.Edge(), unlock: true, layout: Edge),
        E("music", "ID=music", PrefKeys.SceneWindows, h => h.Music(), unlock: true, portrait: true),
        E("ie", "ID=ie", PrefKeys.SceneWindows, h => h.IE(), unlock: true, layout: IE),
        E("onenote", "ID=onenote", PrefKeys.SceneWindows, h => h.oneNot(), unlock: true),
        E("maps", "ID=maps", PrefKeys.SceneWindows, h => h.maps(), unlock: true),
        E("google", "ID=google", PrefKeys.SceneWindows, h => h.google(), unlock: true, layout: Google),
        E("chess", "ID=chess", PrefKeys.SceneWindows, h => h.chess()),
        E("solitaire", "ID=solitaire", PrefKeys.SceneWindows, h => h.solitaire()),
        E("cutrope", "ID=cutrope", PrefKeys.SceneToBack, h => h.cutrope(), portrait: true),
        E("rider", "ID=rider", PrefKeys.SceneToBack, h => h.rider()),
        E("candy", "ID=candy", PrefKeys.SceneWindows, h => h.Candy()),
        E("mine", "ID=mine", PrefKeys.SceneToBack, h => h.minecraft()),
        E("nodots", "ID=nodots", PrefKeys.SceneToBack, h => h.Nodots(), portrait: true),
        E("grandPrix", "ID=grandPrix", PrefKeys.SceneToBack, h => h.grandPrix()),
        E("parktrainer", "ID=ParkingTrainner", PrefKeys.SceneToBack, h => h.ParkingTrainner()),
        E("venge", "ID=venge", PrefKeys.SceneToBack, h => h.venge(), unlock: true),
        E("bandLand", "ID=bandLand", PrefKeys.SceneToBack, h => h.bandLand()),
        E("shotTrigger", "ID=shotTrigger", PrefKeys.SceneToBack, h => h.shotTrigger(), portrait: true),
        E("basketLeg", "ID=basketLeg", PrefKeys.SceneToBack, h => h.basketballLeg()),
        E("stupidFighters", "ID=stupiFighters", PrefKeys.SceneToBack, h => h.stupiFighters()),
    };

    public static CatalogEntry? ByLabel(string label)
    {
        foreach (var e in Entries) if (string.Equals(e.Label, label, StringComparison.Ordinal)) return e;
        return null;
    }

    public static CatalogEntry? ById(string id)
    {
        foreach (var e in Entries) if (string.Equals(e.Id, id, StringComparison.Ordinal)) return e;
        return null;
    }
}

/// <summary>
/// The web host scene's host: the whole screen until a browser entry narrows it to its frame, and one
/// operation for each entry of the catalog.
/// </summary>
public sealed class gameonlineview : WebHost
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

    private string Address(string name) => WebAddresses.Get(Services.Settings, WebAddresses.CatalogKey(name));

    /// <summary>A browser entry: its frame's margins, then <see cref="WebHost.Url"/> alone, lock unchanged.</summary>
    private void Browser(string name)
    {
        SetMargins(left, top, right, bottom);
        Url = Address(name);
        LoadAddress(Url);
    }

    public void Edge() => Browser("edge");
    public void IE() => Browser("ie");
    public void google() => Browser("google");

    public void Music() => OpenLocked(true, Address("music"));
    public void maps() => OpenLocked(true, WebAddresses.Get(Services.Settings, WebAddresses.Maps));
    public void chess() => OpenLocked(true, Address("chess"));
    public void solitaire() => OpenLocked(true, Address("solitaire"));
    public void rider() => OpenLocked(true, Address("rider"));
    public void Candy() => OpenLocked(true, Address("candy"));
    public void minecraft() => OpenLocked(true, Address("mine"));
    public void basketballLeg() => OpenLocked(true, Address("basketLeg"));
    public void stupiFighters() => OpenLocked(true, Address("stupiFighters"));

    public void oneNot() => OpenLocked(false, WebAddresses.Get(Services.Settings, WebAddresses.Notes));
    public void venge() => OpenLocked(false, Address("venge"));

    public void cutrope() => OpenLocked(null, Address("cutrope"));
    public void Nodots() => OpenLocked(null, Address("nodots"));
    public void grandPrix() => OpenLocked(null, Address("grandPrix"));
    public void ParkingTrainner() => OpenLocked(null, Address("ParkingTrainner"));
    public void bandLand() => OpenLocked(null, Address("bandLand"));
    public void shotTrigger() => OpenLocked(null, Address("shotTrigger"));
}

/// <summary>Opens the catalog entry whose label text its label holds, in the web host scene.</summary>
public sealed class webAppLauncher : Component
{
    public Label? IdDoGame;

    public void openCatalogEntry()
    {
        var entry = WebCatalog.ByLabel(IdDoGame?.Text ?? "");
        if (entry == null) return;
        Prefs.SetString(PrefKeys.Laucher, entry.Id);
        Prefs.SetString(entry.ReturnKey, SceneManager.ActiveSceneName);
        SceneManager.LoadScene(SceneNames.Fliperama);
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
        foreach (var entry in WebCatalog.Entries)
        {
            if (!string.Equals(idGame, entry.Id, StringComparison.Ordinal)) continue;
            entry.Open(sampleWebView);
            if (entry.UnlockAfter) sampleWebView.Locker = false;
            var layout = entry.Layout switch { WebCatalog.Edge => LayotEdge, WebCatalog.IE => LayotIE, WebCatalog.Google => LayotGoogle, _ => null };
            layout?.Show();
            if (entry.Portrait) Screen.SetOrientation(ScreenOrientation.Portrait);
        }
    }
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
        var entry = WebCatalog.ById(Prefs.GetString(PrefKeys.Laucher));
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
