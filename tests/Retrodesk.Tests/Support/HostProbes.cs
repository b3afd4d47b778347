using Retrodesk.Engine;
using Retrodesk.Platform;

namespace Retrodesk.Tests.Support;

/// <summary>
/// Downloads a picture as a remote wallpaper would: once when loaded (when <see cref="url"/> is set) and on each
/// <see cref="fetch"/>; a routine waits for the download and puts what it yields on the element. The fields say
/// how the last one ended, for scripts to read.
/// </summary>
public sealed class fetcher : Component
{
    public string url = "";
    public string state = "idle";
    public string error = "";
    public int bytes = -1;
    public int started;
    public int finished;
    private readonly List<IDownload> _open = new();

    protected internal override void Load()
    {
        if (url.Length > 0) StartRoutine(Run(url));
    }

    public void fetch(string address)
    {
        url = address;
        StartRoutine(Run(address));
    }

    private IEnumerator<Wait> Run(string address)
    {
        started++;
        state = "loading";
        var d = Services.Downloader.Get(address);
        _open.Add(d);
        yield return Wait.Until(() => d.IsDone);
        _open.Remove(d);
        finished++;
        state = d.Picture != null ? "picture" : "no picture";
        error = d.Error ?? "";
        bytes = d.Data?.Length ?? -1;
        Element.Picture = d.Picture;
        d.Dispose();
    }

    protected internal override void Unload()
    {
        foreach (var d in _open) d.Dispose();
        _open.Clear();
    }
}

/// <summary>Hands addresses to the system browser, as a social link would.</summary>
public sealed class opener : Component
{
    public void open(string address) => Services.Browser.Open(address);
    public void openSetting(string key) => Services.Browser.Open(Services.Settings.Get(key));
}
