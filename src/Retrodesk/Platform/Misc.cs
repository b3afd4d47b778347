using System.Globalization;
using System.Net.NetworkInformation;
using Retrodesk.Platform;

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

/// <summary>
/// Opens web addresses in the user's browser: only absolute http and https addresses, each handed to xdg-open as
/// one argument with no shell in between; anything else is refused with a log line. Without a desktop (the
/// headless host) the addresses are only recorded. Either way <see cref="Opened"/> lists what was handed on.
/// </summary>
public sealed class SystemBrowser(IDebugLog log, bool launch, string program = "xdg-open") : ISystemBrowser
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The address as it is handed on, or null when it is not an absolute http or https address.</summary>
    public static string? Accept(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if ((uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0) return null;
        return uri.AbsoluteUri;
    }

    public void Open(string url)
    {
        var address = Accept(url);
        if (address == null)
        {
            log.Log($"browser: refusing to open \"{url}\" (only absolute http and https addresses)");
            return;
        }
        _opened.Add(address);
        if (!launch)
        {
            log.Log($"browser: {address} (recorded, not opened)");
            return;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            using var p = System.Diagnostics.Process.Start(psi);
            log.Log($"browser: {address}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Log($"browser: cannot open {address}: {ex.Message}");
        }
    }
}
