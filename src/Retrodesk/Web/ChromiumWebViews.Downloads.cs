using Retrodesk.Platform;

namespace Retrodesk.Host.Web;

// Downloads: the browser writes each into a folder inside its profile under its download's id; finished, it moves
// into the user's Downloads folder (the one the explorer shows) under the page's name for it, made safe and new,
// and is never opened. One larger than the cap is stopped. The view it came from says how it goes.
public sealed partial class ChromiumWebViews
{
    /// <summary>The user's files, whose Downloads folder takes what pages download; null: downloads are refused.</summary>
    public IUserFiles? Files { get; set; }
    /// <summary>The largest download kept, in bytes.</summary>
    public long DownloadMaxBytes { get; set; } = 512L * 1024 * 1024;

    private sealed class Download(ChromiumWebView view, string name)
    {
        public ChromiumWebView View { get; } = view;
        public string Name { get; } = name;
        public int Percent = -1;
        public bool Stopped;
    }

    private readonly Dictionary<string, Download> _downloads = new(StringComparer.Ordinal);
    private string? _downloadFolder;

    private string DownloadFolder(string profile)
    {
        var folder = Path.Combine(profile, "downloads");
        Private(folder);
        // What an earlier run left half-done goes.
        foreach (var f in Directory.EnumerateFiles(folder)) TryDelete(f);
        _downloadFolder = folder;
        return folder;
    }

    /// <summary>Pipe thread: a download began or went on.</summary>
    private void OnDownload(DevToolsEvent ev)
    {
        if (ev is DevToolsEvent.DownloadBegins begins)
        {
            var views = Views();
            var view = Array.Find(views, v => v.TargetId == begins.FrameId) ?? (views.Length > 0 ? views[^1] : null);
            if (view == null) { _ = Current()?.Client.Send(Commands.CancelDownload(begins.Guid)); return; }
            var name = DownloadName.Safe(begins.Name, begins.Url);
            lock (_gate) _downloads[begins.Guid] = new Download(view, name);
            _log.Log($"web: download of {Retrodesk.Web.PageText.Escape(name)} from {Retrodesk.Web.PageText.Escape(begins.Url)} begins");
            view.DownloadBegins($"Downloading {name}…");
            return;
        }
        if (ev is not DevToolsEvent.DownloadProgress p) return;
        Download? d;
        lock (_gate) _downloads.TryGetValue(p.Guid, out d);
        if (d == null || d.Stopped) return;
        if (p.State == "inProgress")
        {
            if (p.Received > DownloadMaxBytes || p.Total > DownloadMaxBytes)
            {
                d.Stopped = true;
                _ = Current()?.Client.Send(Commands.CancelDownload(p.Guid));
                _log.Log($"web: download of {Retrodesk.Web.PageText.Escape(d.Name)} stopped: larger than {DownloadMaxBytes} bytes");
                d.View.DownloadNote($"{d.Name} was not saved: it is larger than {DownloadMaxBytes / (1024 * 1024)} MB.");
                Finish(p.Guid);
                return;
            }
            int percent = p.Total > 0 ? (int)(p.Received * 100 / p.Total) : -1;
            if (percent == d.Percent) return;
            d.Percent = percent;
            d.View.DownloadNote(percent >= 0 ? $"Downloading {d.Name}… {percent}%" : $"Downloading {d.Name}… {p.Received / 1024} KB");
            return;
        }
        if (p.State == "completed") Keep(p.Guid, d);
        else
        {
            d.View.DownloadNote($"The download of {d.Name} was stopped.");
            _log.Log($"web: download of {Retrodesk.Web.PageText.Escape(d.Name)} was stopped");
        }
        Finish(p.Guid);
    }

    private void Keep(string guid, Download d)
    {
        var staged = _downloadFolder == null ? null : Path.Combine(_downloadFolder, guid);
        var files = Files;
        if (staged == null || files == null || !File.Exists(staged)) { d.View.DownloadNote($"{d.Name} could not be saved."); return; }
        if (new FileInfo(staged).Length > DownloadMaxBytes)
        {
            d.View.DownloadNote($"{d.Name} was not saved: it is larger than {DownloadMaxBytes / (1024 * 1024)} MB.");
            return;
        }
        try
        {
            var name = DownloadName.Free(files, d.Name);
            files.Import(staged, "Downloads/" + name);
            _log.Log($"web: download saved as Downloads/{Retrodesk.Web.PageText.Escape(name)}");
            d.View.DownloadNote($"{name} was saved in Downloads.");
        }
        catch (UserFileException ex)
        {
            _log.Log($"web: download of {Retrodesk.Web.PageText.Escape(d.Name)} could not be saved: {ex.Message}");
            d.View.DownloadNote($"{d.Name} could not be saved: {ex.Message}");
        }
    }

    private void Finish(string guid)
    {
        lock (_gate) _downloads.Remove(guid);
        if (_downloadFolder != null) TryDelete(Path.Combine(_downloadFolder, guid));
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>The name a download is kept under: the page's name for it, made a plain file name, and new in Downloads.</summary>
public static class DownloadName
{
    private const int MaxLength = 120;

    /// <summary>A plain file name from the page's (or the address's last part): no folders, no control characters,
    /// no leading dots, never empty.</summary>
    public static string Safe(string given, string url)
    {
        var name = given;
        if (name.Length == 0 && Uri.TryCreate(url, UriKind.Absolute, out var u)) name = Uri.UnescapeDataString(u.Segments.LastOrDefault() ?? "");
        // The last part of whatever path it holds, with either separator.
        int cut = Math.Max(name.LastIndexOf('/'), name.LastIndexOf('\\'));
        if (cut >= 0) name = name[(cut + 1)..];
        var sb = new System.Text.StringBuilder(name.Length);
        // Characters other systems refuse in a name go too, so the file can be copied anywhere.
        foreach (var ch in name) if (!char.IsControl(ch) && ":*?\"<>|".IndexOf(ch) < 0) sb.Append(ch);
        name = sb.ToString().Trim().TrimStart('.').Trim();
        if (name.Length > MaxLength)
        {
            var ext = Path.GetExtension(name);
            if (ext.Length > 16) ext = "";
            name = name[..(MaxLength - ext.Length)] + ext;
        }
        return name.Length == 0 ? "download" : name;
    }

    /// <summary>The name itself where Downloads has nothing of that name; else "name (2).ext", "name (3).ext"...</summary>
    public static string Free(IUserFiles files, string name)
    {
        if (files.Find("Downloads") == null) files.CreateFolder("Downloads");
        if (files.Find("Downloads/" + name) == null) return name;
        var stem = Path.GetFileNameWithoutExtension(name);
        var ext = Path.GetExtension(name);
        for (int i = 2; ; i++)
        {
            var next = $"{stem} ({i}){ext}";
            if (files.Find("Downloads/" + next) == null) return next;
        }
    }
}
