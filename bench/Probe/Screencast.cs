/*
 * Starts a headless Chromium on a temporary profile, drives its page over the DevTools WebSocket
 * and saves the JPEG frames as numbered files. Record polls the browser's HTTP page list for the
 * socket address, sets the page's size, navigates, starts the screencast and then reads messages
 * until enough frames are saved. Its finally block ends the browser on success and failure alike.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Retrodesk.Probe;

/// <summary>
/// Records the frames a browser's screencast sends for a page, as the program's web view asks for them (JPEG,
/// quality 85, at the view's size), so that the bare loop can decode the very same pictures.
/// </summary>
public static class Screencast
{
    public static async Task<int> Record(string url, string folder, int frames, int width, int height)
    {
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var profile = Directory.CreateTempSubdirectory("screencast").FullName;
        var info = new ProcessStartInfo("chromium") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--no-default-browser-check", $"--remote-debugging-port={port}",
                     "--remote-debugging-address=127.0.0.1", $"--user-data-dir={profile}", $"--window-size={width},{height}", "about:blank" })
            info.ArgumentList.Add(a);
        // Chromium refuses to run as root with its sandbox on.
        if (Environment.UserName == "root") info.ArgumentList.Add("--no-sandbox");
        using var browser = Process.Start(info) ?? throw new InvalidOperationException("cannot start chromium");
        // The redirected error stream must be drained, or a full pipe would block the browser; the
        // text is dropped.
        _ = browser.StandardError.ReadToEndAsync();
        try
        {
            using var http = new HttpClient();
            string? socketUrl = null;
            var t0 = Stopwatch.GetTimestamp();
            // Until the browser listens, the request fails with HttpRequestException, which only
            // means another try 50 ms later, as does a list with no page in it.
            while (socketUrl == null)
            {
                if (Stopwatch.GetElapsedTime(t0) > TimeSpan.FromSeconds(30)) throw new TimeoutException("the browser did not answer within 30 s");
                try
                {
                    var list = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"))!.AsArray();
                    socketUrl = list.FirstOrDefault(p => (string?)p!["type"] == "page")?["webSocketDebuggerUrl"]?.GetValue<string>();
                }
                catch (HttpRequestException) { }
                if (socketUrl == null) await Task.Delay(50);
            }
            using var ws = new ClientWebSocket();
            await ws.ConnectAsync(new Uri(socketUrl), CancellationToken.None);
            int id = 0;
            // Returns once the command is sent, without its answer; answers arrive among the
            // events, and the reading loop passes over them.
            async Task Send(string method, JsonObject? args)
            {
                var text = new JsonObject { ["id"] = ++id, ["method"] = method, ["params"] = args ?? new JsonObject() }.ToJsonString();
                await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
            }
            await Send("Emulation.setDeviceMetricsOverride",
                new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false });
            await Send("Page.navigate", new JsonObject { ["url"] = url });
            await Send("Page.startScreencast",
                new JsonObject { ["format"] = "jpeg", ["quality"] = 85, ["maxWidth"] = width, ["maxHeight"] = height, ["everyNthFrame"] = 1 });
            var buffer = new byte[1 << 20];
            int saved = 0, skipped = 0;
            var message = new MemoryStream();
            while (saved < frames)
            {
                message.SetLength(0);
                WebSocketReceiveResult r;
                // A message may span several reads, for instance when a frame's base64 text
                // exceeds the 1 MiB buffer, so it is parsed only once complete.
                do
                {
                    r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                    message.Write(buffer, 0, r.Count);
                } while (!r.EndOfMessage);
                using var doc = JsonDocument.Parse(message.ToArray());
                if (!doc.RootElement.TryGetProperty("method", out var m) || m.GetString() != "Page.screencastFrame") continue;
                var p = doc.RootElement.GetProperty("params");
                // Acknowledged before the skip below, because the browser holds back new frames
                // while earlier ones stay unacknowledged.
                await Send("Page.screencastFrameAck", new JsonObject { ["sessionId"] = p.GetProperty("sessionId").GetInt32() });
                // The first frames show the page still loading.
                if (skipped++ < 30) continue;
                // The 31st frame received becomes 0000.jpg; four digits keep ordinal name order
                // equal to frame order up to 9999.
                File.WriteAllBytes(Path.Combine(folder, $"{saved++:D4}.jpg"), Convert.FromBase64String(p.GetProperty("data").GetString()!));
            }
            Console.WriteLine($"recorded {saved} frames");
            return 0;
        }
        finally
        {
            // The browser must end before its profile is deleted, since it keeps files open there;
            // a failed delete only leaves the temporary folder behind.
            browser.Kill(entireProcessTree: true);
            browser.WaitForExit();
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Binding port 0 lets the system pick a free port, released again here so that the browser can
    /// take it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
