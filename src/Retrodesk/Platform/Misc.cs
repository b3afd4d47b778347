using System.Globalization;
using System.Net.NetworkInformation;
using Retrodesk.Platform;
using YamlDotNet.RepresentationModel;

namespace Retrodesk.Host.Platform;

/// <summary>Local time: the machine's clock, or a given start that advances with the frames in the headless host.</summary>
public sealed class LocalClock(CultureInfo culture, DateTime? start, Func<double> frameTime, bool followFrames) : ILocalClock
{
    private readonly DateTime _realStart = DateTime.Now;
    private readonly double _frameStart = frameTime();

    public CultureInfo Culture { get; } = culture;

    public DateTime Now
    {
        get
        {
            if (followFrames) return (start ?? _realStart).AddSeconds(frameTime() - _frameStart);
            if (start == null) return DateTime.Now;
            return start.Value + (DateTime.Now - _realStart);
        }
    }
}

/// <summary>Reachability from the machine's network interfaces, unless overridden.</summary>
public sealed class MachineNetwork(Reachability? forced) : INetwork
{
    private Reachability _cached;
    private long _checkedAt = long.MinValue;

    public Reachability Reachability
    {
        get
        {
            if (forced is { } f) return f;
            long now = Environment.TickCount64;
            if (now - _checkedAt < 2000) return _cached;
            _checkedAt = now;
            _cached = Probe();
            return _cached;
        }
    }

    private static Reachability Probe()
    {
        try
        {
            bool mobile = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                var props = nic.GetIPProperties();
                bool routable = props.UnicastAddresses.Any(a => !System.Net.IPAddress.IsLoopback(a.Address) && !a.Address.IsIPv6LinkLocal);
                if (!routable) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
                    || nic.Name.StartsWith("wwan", StringComparison.Ordinal) || nic.Name.StartsWith("ppp", StringComparison.Ordinal)) mobile = true;
                else return Reachability.ViaLocalNetwork;
            }
            return mobile ? Reachability.ViaMobileData : Reachability.NotReachable;
        }
        catch (NetworkInformationException) { return Reachability.NotReachable; }
    }

    public static Reachability? Parse(string? s) => s switch
    {
        null => null,
        "none" => Reachability.NotReachable,
        "mobile" => Reachability.ViaMobileData,
        "local" => Reachability.ViaLocalNetwork,
        _ => throw new ArgumentException($"--network takes none, mobile or local, not \"{s}\""),
    };
}

/// <summary>Settings from a flat YAML file of key: value pairs.</summary>
public sealed class FileSettings : ISettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public FileSettings(string? path, Action<string> log)
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var stream = new YamlStream();
            using (var reader = new StreamReader(path)) stream.Load(reader);
            if (stream.Documents.Count > 0 && stream.Documents[0].RootNode is YamlMappingNode map)
                foreach (var (k, v) in map.Children)
                    if (k is YamlScalarNode ks && v is YamlScalarNode vs) _values[ks.Value ?? ""] = vs.Value ?? "";
        }
        catch (Exception ex) when (ex is YamlDotNet.Core.YamlException or IOException) { log($"settings {path}: {ex.Message}"); }
    }

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;
}

/// <summary>Opens web addresses in the user's browser, passing the address as one argument and nothing else.</summary>
public sealed class SystemBrowser(IDebugLog log) : ISystemBrowser
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            log.Log($"browser: refusing to open \"{url}\" (only http and https addresses)");
            return;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) { log.Log($"browser: cannot open {uri}: {ex.Message}"); }
    }
}

/// <summary>Downloads over HTTP on background tasks; results are read on the main thread.</summary>
public sealed class HttpDownloader : IDownloader, IDisposable
{
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30), MaxResponseContentBufferSize = 32 << 20 };

    public IDownload Get(string url) => new Download(_client, url);

    public void Dispose() => _client.Dispose();

    private sealed class Download : IDownload
    {
        private readonly CancellationTokenSource _cancel = new();
        private volatile bool _done;
        private volatile string? _error;
        private byte[]? _data;

        public Download(HttpClient client, string url)
        {
            _ = Run(client, url);
        }

        private async Task Run(HttpClient client, string url)
        {
            try
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                    throw new InvalidOperationException($"not an http address: {url}");
                using var response = await client.GetAsync(uri, _cancel.Token).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                _data = await response.Content.ReadAsByteArrayAsync(_cancel.Token).ConfigureAwait(false);
            }
            catch (Exception ex) { _error = ex.Message; }
            finally { _done = true; }
        }

        public bool IsDone => _done;
        public string? Error => _done ? _error : null;
        public byte[]? Data => _done ? _data : null;
        public void Dispose() => _cancel.Cancel();
    }
}
