using System.Net;
using System.Net.Http.Headers;
using Retrodesk.Platform;

namespace Retrodesk.Host.Platform;

/// <summary>
/// Downloads over HTTP and HTTPS on background tasks, for the window and the headless host alike. Each download
/// is capped in size and in time, is cancelled when it is disposed, and decodes what it fetched as a picture on
/// the same background task, so that nothing on the main thread waits for the network or for a decoder. The main
/// thread only reads the finished result; a texture is made from the picture later, where drawing happens.
/// </summary>
public sealed class HttpDownloader : IDownloader, IDisposable
{
    public const long MaxBytes = 32L << 20;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient _client;
    private readonly IDebugLog _log;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _closing = new();

    public HttpDownloader(IDebugLog log, TimeSpan? timeout = null)
    {
        _log = log;
        _timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            MaxResponseDrainSize = 0,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The whole download (headers, body and all) is bounded by each download's own time limit below.
        _client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxBytes };
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Retrodesk", VersionInfo.Number));
        _client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/*"));
    }

    public IDownload Get(string url) => new Download(this, url);

    public void Dispose()
    {
        _closing.Cancel();
        _client.Dispose();
    }

    private sealed class Download : IDownload
    {
        private readonly CancellationTokenSource _cancel;
        private volatile bool _done;
        private volatile string? _error;
        private byte[]? _data;
        private Picture? _picture;

        public Download(HttpDownloader owner, string url)
        {
            _cancel = CancellationTokenSource.CreateLinkedTokenSource(owner._closing.Token);
            _cancel.CancelAfter(owner._timeout);
            _ = Task.Run(() => Run(owner, url));
        }

        private async Task Run(HttpDownloader owner, string url)
        {
            var token = _cancel.Token;
            try
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                    || uri.Host.Length == 0)
                    throw new DownloadRefused($"not an http or https address: \"{url}\"");
                using var response = await owner._client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    throw new DownloadRefused($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
                if (response.Content.Headers.ContentLength is long declared && declared > MaxBytes)
                    throw new DownloadRefused($"{declared} bytes is more than the {MaxBytes} allowed");
                var data = await ReadCapped(response.Content, token).ConfigureAwait(false);
                token.ThrowIfCancellationRequested();
                _data = data;
                _picture = SafeDecode.Decode(url, data, out var why);
                if (_picture == null)
                {
                    // The bytes arrived but show nothing: the component gets no picture, and the log says why.
                    _error = $"no picture: {why}";
                    owner._log.Log($"download {url}: {data.Length} bytes, no picture: {why}");
                }
            }
            catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
            {
                // Dropped by its reader or by the program ending, or else out of time.
                bool dropped = _disposed || owner._closing.IsCancellationRequested;
                _error = dropped ? "cancelled" : $"no answer within {owner._timeout.TotalSeconds:0.#} s";
                if (!dropped) owner._log.Log($"download {url}: {_error}");
            }
            catch (Exception ex) when (ex is HttpRequestException or DownloadRefused or IOException or OperationCanceledException or InvalidOperationException)
            {
                _error = ex.Message;
                owner._log.Log($"download {url}: {ex.Message}");
            }
            finally
            {
                _done = true;
                _cancel.Dispose();
            }
        }

        private static async Task<byte[]> ReadCapped(HttpContent content, CancellationToken token)
        {
            await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxBytes) throw new DownloadRefused($"more than the {MaxBytes} bytes allowed");
                buffer.Write(chunk, 0, n);
            }
            return buffer.ToArray();
        }

        private volatile bool _disposed;

        /// <summary>True once the transfer has ended and its bytes have been tried as a picture.</summary>
        public bool IsDone => _done;
        public string? Error => _done ? _error : null;
        public byte[]? Data => _done ? _data : null;
        public Picture? Picture => _done ? _picture : null;

        public void Dispose()
        {
            _disposed = true;
            try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        }
    }

    private sealed class DownloadRefused(string message) : Exception(message);
}
