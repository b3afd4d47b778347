using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

/// <summary>
/// Web views with web pages off: no browser is started, nothing is fetched, and every view shows one notice
/// in place of its page. What a host asks of a view is kept (address, margins, visibility), so the rest of a
/// scene works as it would with pages on.
/// </summary>
public sealed class WebPagesOff : IWebViewService
{
    public const string Message = "Web pages are off in this run.";

    /// <summary>How many views were made so far.</summary>
    public int Created { get; private set; }

    public IWebView Create(WebViewCallbacks callbacks)
    {
        Created++;
        return new View();
    }

    private sealed class View : IWebView
    {
        private (int, int, int, int) _margins;
        public bool Visible { get; set; }
        /// <summary>No page is ever shown, so the address stays empty whatever was asked for.</summary>
        public string Url => "";
        public object? Frame => null;
        public string Notice => Message;
        public bool PagesOff => true;
        public (int Left, int Top, int Right, int Bottom) Margins => _margins;
        public void SetMargins(int left, int top, int right, int bottom) => _margins = (left, top, right, bottom);
        public void Load(string url) { }
        public void EvaluateJs(string script) { }
        public void GoBack() { }
        public void GoForward() { }
        public void Dispose() { }
    }
}
