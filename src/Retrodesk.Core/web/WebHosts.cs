using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Web;

/// <summary>
/// What the three web view hosts share: the load-time step that makes the view, the four callbacks, the lock, the
/// show and hide operations every host has, and back and forward, which each host names its own way. Each host
/// differs only in its margins and its own operations.
/// The view's element is put first among the host element's children, so controls placed in the host's element
/// stay above the page.
/// </summary>
public abstract class WebHost : Component
{
    /// <summary>The address to load; when the scene is loaded, the start address.</summary>
    public string Url = "";
    /// <summary>The address of the page that most recently finished loading.</summary>
    public string UrlLocker = "";
    /// <summary>While on, a finished page whose address is not <see cref="UrlInitial"/> is undone.</summary>
    public bool Locker = true;
    /// <summary>The address the lock holds the view on.</summary>
    public string UrlInitial { get; internal set; } = "";
    /// <summary>The view the load-time step made (null before it).</summary>
    public IWebView? webView { get; private set; }
    /// <summary>Where the page's alerts, questions and prompts are shown, in the program's own look; without one the
    /// view answers them itself.</summary>
    public Retrodesk.Apps.messageBox? dialogBox;

    /// <summary>The script that puts the bridge object on the page's global object.</summary>
    public const string BridgeScript =
        "(function(){var n=window['" + WebBridge.NativeHandler + "'];window.retrodesk={call:function(t){t=String(t);" +
        "if(typeof n==='function'){n(t);return;}var f=document.createElement('iframe');f.style.display='none';" +
        "f.src='" + WebBridge.Scheme + "'+encodeURIComponent(t);var r=document.documentElement;r.appendChild(f);r.removeChild(f);}};})();";

    /// <summary>The script that sends the page's user agent back through the bridge.</summary>
    public const string UserAgentScript = "window.retrodesk.call('ua='+navigator.userAgent);";

    protected abstract Element? NaoConectado { get; }
    protected abstract Element? LoadingElement { get; }
    /// <summary>The margins of the load-time step: left, top, right, bottom.</summary>
    protected virtual (int left, int top, int right, int bottom) StartMargins => (0, 0, 0, 0);

    protected internal override void Load()
    {
        LoadingElement?.Show();
        var surface = new WebViewSurface();
        Scene.Adopt(Element, surface, 0);
        webView = Services.WebViews.Create(new WebViewCallbacks(OnMessage, OnError, OnLoaded, OnStarted));
        surface.View = webView;
        var (l, t, r, b) = StartMargins;
        webView.SetMargins(l, t, r, b);
        webView.Visible = false;
        webView.HoldDialogs = dialogBox != null;
        // With web pages off nothing will load: the view's notice says so, and no indicator waits for a page.
        if (webView.PagesOff) LoadingElement?.Hide();
        LoadAddress(Url);
    }

    /// <summary>Loads an address with every space as "%20" and no other change.</summary>
    protected void LoadAddress(string url) => webView?.Load((url ?? "").Replace(" ", "%20"));

    protected void SetMargins(int left, int top, int right, int bottom) => webView?.SetMargins(left, top, right, bottom);

    private bool Gone => Element.Scene == null || Scene.Ended;

    private bool Reachable => Services.Network.Reachability != Reachability.NotReachable;

    private void OnLoaded(string url)
    {
        if (Gone) return;
        Log.Log($"CallOnLoaded[{PageText.Escape(url)}]");
        UrlLocker = url;
        if (Reachable)
        {
            if (webView != null) webView.Visible = true;
            NaoConectado?.Hide();
        }
        if (Locker && !SamePage(UrlLocker, UrlInitial)) webView?.GoBack();
        LoadingElement?.Hide();
        webView?.EvaluateJs(BridgeScript);
        webView?.EvaluateJs(UserAgentScript);
        if (webView != null) webView.Visible = true;
    }

    /// <summary>
    /// Whether two addresses name the same page as a person reads them: a space and "%20" alike, the scheme and
    /// the host in any case, the part after "#" aside (a place in the page). The path and the query keep their
    /// case, and an empty text is no page at all.
    /// </summary>
    public static bool SamePage(string a, string b)
    {
        if (a.Length == 0 || b.Length == 0) return false;
        static string Plain(string url)
        {
            url = url.Replace(" ", "%20");
            int hash = url.IndexOf('#');
            return hash < 0 ? url : url[..hash];
        }
        string x = Plain(a), y = Plain(b);
        if (string.Equals(x, y, StringComparison.Ordinal)) return true;
        if (!Uri.TryCreate(x, UriKind.Absolute, out var u) || !Uri.TryCreate(y, UriKind.Absolute, out var v)) return false;
        return string.Equals(u.Scheme, v.Scheme, StringComparison.OrdinalIgnoreCase)
            && string.Equals(u.IdnHost, v.IdnHost, StringComparison.OrdinalIgnoreCase)
            && u.Port == v.Port
            && string.Equals(u.PathAndQuery, v.PathAndQuery, StringComparison.Ordinal);
    }

    private void OnMessage(string text)
    {
        if (Gone) return;
        Log.Log($"CallFromJS[{PageText.Escape(text)}]");
        if (!Reachable) NaoConectado?.Show();
    }

    private void OnError(string error)
    {
        if (Gone) return;
        Log.Log($"CallOnError[{PageText.Escape(error)}]");
    }

    private void OnStarted(string url)
    {
        if (Gone) return;
        Log.Log($"CallOnStarted[{PageText.Escape(url)}]");
    }

    private WebDialog? _shownDialog;

    protected internal override void Frame() => ShowDialog();

    /// <summary>Puts the page's waiting dialog in the box, and takes the box away when the page closed it itself.</summary>
    private void ShowDialog()
    {
        if (dialogBox == null || webView == null) return;
        var d = webView.Dialog;
        if (ReferenceEquals(d, _shownDialog)) return;
        if (_shownDialog != null && d == null) { _shownDialog = null; dialogBox.Withdraw(); return; }
        _shownDialog = d;
        if (d == null) return;
        var page = Uri.TryCreate(d.Page, UriKind.Absolute, out var u) && u.Authority.Length > 0 ? u.Authority : "This page";
        var (title, answers) = d.Kind switch
        {
            "alert" => ($"{page} says", new[] { "OK" }),
            "beforeunload" => ("Leave this page?", new[] { "Leave", "Stay" }),
            _ => ($"{page} says", new[] { "OK", "Cancel" }),
        };
        var message = d.Kind == "beforeunload" && d.Message.Length == 0 ? "Changes you made may not be saved." : d.Message;
        var box = dialogBox;
        var view = webView;
        void Then(string answer)
        {
            if (!ReferenceEquals(view.Dialog, d)) return;
            _shownDialog = null;
            view.AnswerDialog(answer == answers[0], box.fieldText);
        }
        Log.Log($"web: the page's {d.Kind} is shown: {PageText.Escape(message)}");
        if (d.Kind == "prompt") box.Ask(title, message, answers, Then, d.DefaultText);
        else box.Ask(title, message, answers, Then);
    }

    /// <summary>Loads the page now shown again.</summary>
    internal void Reload()
    {
        if (webView != null && webView.Url.Length > 0) webView.Load(webView.Url);
    }

    /// <summary>Shows the view.</summary>
    public void onWview() { if (webView != null) webView.Visible = true; }
    /// <summary>Hides the view.</summary>
    public void offWview() { if (webView != null) webView.Visible = false; }
    protected void Back() => webView?.GoBack();
    protected void Forward() => webView?.GoForward();

    /// <summary>Sets the lock (when given), gives the three addresses one value and loads it.</summary>
    protected void OpenLocked(bool? locker, string url)
    {
        if (locker is { } on) Locker = on;
        UrlInitial = url;
        Url = url;
        UrlLocker = url;
        LoadAddress(url);
    }
}

/// <summary>A general web view host that leaves the top 100 pixels of the screen to the scene's own controls.</summary>
public sealed class SampleWebView : WebHost
{
    public Element? naoConectado;
    public Element? loading;

    protected override Element? NaoConectado => naoConectado;
    protected override Element? LoadingElement => loading;
    protected override (int left, int top, int right, int bottom) StartMargins => (0, 100, 0, 0);

    public void voltar() => Back();
    public void frente() => Forward();
}

/// <summary>The Linux desktop's web host: the whole screen, with its note-taking and map web apps.</summary>
public sealed class weblinux : WebHost
{
    public Element? naoConectado;
    public Element? loading;

    protected override Element? NaoConectado => naoConectado;
    protected override Element? LoadingElement => loading;

    public void Voltar() => Back();
    public void Frente() => Forward();

    public void oneNot() => OpenLocked(false, WebAddresses.Get(Services.Settings, WebAddresses.Notes));
    public void maps() => OpenLocked(true, WebAddresses.Get(Services.Settings, WebAddresses.Maps));
}

/// <summary>Opens one of the Linux desktop's two web apps in the scene's <see cref="weblinux"/> once it has made its view.</summary>
public sealed class weblinuxApp : Component
{
    public weblinux? host;
    /// <summary>"notes" or "maps".</summary>
    public string app = "";

    protected internal override void Load()
    {
        if (host?.webView == null) { Log.Log($"weblinuxApp on {Element}: no web host with a view"); return; }
        if (app == "notes") host.oneNot();
        else if (app == "maps") host.maps();
        else Log.Log($"weblinuxApp on {Element}: no web app \"{app}\"");
    }
}
