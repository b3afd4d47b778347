using Retrodesk.Engine;

namespace Retrodesk.Web;

/// <summary>
/// The page of the desktop's web browser window: the embedded view fills the element that carries this host, and
/// opens the page of a catalog entry (its address setting) the first time the window is shown. The page may be left
/// for any other (no lock); the address label follows the page shown.
/// </summary>
public sealed class browserWindow : WebHost
{
    /// <summary>The catalog entry whose page the browser starts at, by its label ("edge", "ie").</summary>
    public string entry = "";
    public Element? naoConectado;
    public Element? loading;
    /// <summary>The label that shows the address of the page shown.</summary>
    public Label? address;

    protected override Element? NaoConectado => naoConectado;
    protected override Element? LoadingElement => loading;

    /// <summary>The address the browser started at.</summary>
    public string StartPage { get; private set; } = "";

    protected internal override void Load()
    {
        if (Services.Catalog.ByLabel(entry) is { } e) StartPage = WebCatalog.Address(Services.Settings, e);
        else Log.Log($"browserWindow: no catalog entry \"{entry}\"");
        Locker = false;
        Url = StartPage;
        base.Load();
    }

    protected internal override void Frame()
    {
        if (address == null || webView == null) return;
        var shown = webView.Url.Length > 0 ? webView.Url : Url;
        if (address.Text != shown) address.Text = shown;
    }

    public void voltar() => Back();
    public void frente() => Forward();
    /// <summary>Loads the page shown again, or the start page before any.</summary>
    public void recarregar()
    {
        if (webView != null && webView.Url.Length > 0) Reload();
        else LoadAddress(StartPage);
    }
    /// <summary>Goes to the page the browser started at.</summary>
    public void inicio() => LoadAddress(StartPage);
}
