using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Quillora.Desktop.Services.Cloud.WebDav;

/// <summary>A WebDAV answer: its status code, the entity tag it names and the body it carried.</summary>
internal readonly record struct DavAnswer(HttpStatusCode Code, string? ETag, byte[]? Body = null, string? LockToken = null, long? Length = null)
{
    public bool IsSuccess => (int)Code is >= 200 and < 300;
}

/// <summary>The request could not be made or answered: no connection, or no answer in time.</summary>
internal sealed class DavUnreachableException(string message, bool timedOut, Exception? inner = null) : Exception(message, inner)
{
    public bool TimedOut { get; } = timedOut;
}

/// <summary>
/// The few WebDAV requests the game service makes, over .NET's HTTP client with the system's
/// certificate checks. Each request has its own time limit; redirects are not followed, so the
/// credentials go only to the server the player named.
/// </summary>
internal sealed class WebDavClient : IDisposable
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(4);
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private static readonly HttpMethod Propfind = new("PROPFIND");
    private static readonly HttpMethod Mkcol = new("MKCOL");
    private static readonly HttpMethod Lock = new("LOCK");
    private static readonly HttpMethod Unlock = new("UNLOCK");
    private static readonly HttpMethod Move = new("MOVE");

    private const string LockBody = "<?xml version=\"1.0\" encoding=\"utf-8\"?><D:lockinfo xmlns:D=\"DAV:\">"
        + "<D:lockscope><D:exclusive/></D:lockscope><D:locktype><D:write/></D:locktype><D:owner>Quillora</D:owner></D:lockinfo>";

    private readonly HttpClient http;

    public WebDavClient(string user, string password, TimeSpan? requestTimeout = null)
    {
        RequestLimit = requestTimeout ?? RequestTimeout;
        http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = ConnectTimeout, AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password)));
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Quillora");
    }

    public TimeSpan RequestLimit { get; }

    public void Dispose() => http.Dispose();

    /// <summary>Asks for a folder's own properties: 207 when it exists and the credentials hold.</summary>
    public Task<DavAnswer> FolderExists(Uri folder)
    {
        var request = new HttpRequestMessage(Propfind, folder)
        {
            Content = new StringContent("<?xml version=\"1.0\" encoding=\"utf-8\"?><D:propfind xmlns:D=\"DAV:\"><D:prop><D:resourcetype/></D:prop></D:propfind>", Encoding.UTF8, "application/xml"),
        };
        request.Headers.Add("Depth", "0");
        return Send(request);
    }

    public Task<DavAnswer> MakeFolder(Uri folder) => Send(new HttpRequestMessage(Mkcol, folder));

    /// <summary>Reads a file of at most <paramref name="maxBytes"/>; a larger one answers 413 with no body.</summary>
    public Task<DavAnswer> Get(Uri file, int maxBytes) => Send(new HttpRequestMessage(HttpMethod.Get, file), maxBytes);

    public Task<DavAnswer> Head(Uri file) => Send(new HttpRequestMessage(HttpMethod.Head, file));

    /// <summary>
    /// Writes a file only if it still is as last seen: <paramref name="etag"/> names that version,
    /// null that there was none. A held lock's token goes along, for servers that check locks only.
    /// </summary>
    public Task<DavAnswer> PutIfUnchanged(Uri file, byte[] bytes, string? etag, string? lockToken)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, file) { Content = new ByteArrayContent(bytes) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (etag != null) request.Headers.TryAddWithoutValidation("If-Match", etag);
        else request.Headers.TryAddWithoutValidation("If-None-Match", "*");
        if (lockToken != null) request.Headers.TryAddWithoutValidation("If", $"(<{lockToken}>)");
        return Send(request);
    }

    /// <summary>Takes an exclusive write lock on a file for a short while: its token, when the server locks.</summary>
    public Task<DavAnswer> TakeLock(Uri file)
    {
        var request = new HttpRequestMessage(Lock, file) { Content = new StringContent(LockBody, Encoding.UTF8, "application/xml") };
        request.Headers.Add("Timeout", "Second-30");
        return Send(request);
    }

    public Task<DavAnswer> ReleaseLock(Uri file, string token)
    {
        var request = new HttpRequestMessage(Unlock, file);
        request.Headers.TryAddWithoutValidation("Lock-Token", $"<{token}>");
        return Send(request);
    }

    /// <summary>Moves a file to <paramref name="target"/>, never over another.</summary>
    public Task<DavAnswer> MoveTo(Uri file, Uri target, string? lockToken)
    {
        var request = new HttpRequestMessage(Move, file);
        if (lockToken != null) request.Headers.TryAddWithoutValidation("If", $"(<{lockToken}>)");
        request.Headers.Add("Destination", target.AbsoluteUri);
        request.Headers.Add("Overwrite", "F");
        return Send(request);
    }

    private async Task<DavAnswer> Send(HttpRequestMessage request, int? maxBody = null)
    {
        using var limit = new CancellationTokenSource(RequestLimit);
        try
        {
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var etag = response.Headers.ETag?.ToString();
            var token = response.Headers.TryGetValues("Lock-Token", out var tokens) ? tokens.FirstOrDefault()?.Trim().Trim('<', '>') : null;
            if (maxBody is not { } cap || !response.IsSuccessStatusCode) return new DavAnswer(response.StatusCode, etag, null, token, response.Content.Headers.ContentLength);
            if (response.Content.Headers.ContentLength > cap) return new DavAnswer(HttpStatusCode.RequestEntityTooLarge, etag);
            var body = await ReadCapped(response.Content, cap, limit.Token).ConfigureAwait(false);
            return body == null ? new DavAnswer(HttpStatusCode.RequestEntityTooLarge, etag) : new DavAnswer(response.StatusCode, etag, body);
        }
        catch (OperationCanceledException e) when (limit.IsCancellationRequested)
        {
            throw new DavUnreachableException($"{request.Method} {request.RequestUri}: no answer within {RequestLimit.TotalSeconds:0} s", timedOut: true, e);
        }
        catch (HttpRequestException e)
        {
            var timedOut = e.InnerException is TimeoutException || e.Message.Contains("timed out", StringComparison.OrdinalIgnoreCase);
            throw new DavUnreachableException($"{request.Method} {request.RequestUri}: {e.Message}", timedOut, e);
        }
        finally
        {
            request.Dispose();
        }
    }

    private static async Task<byte[]?> ReadCapped(HttpContent content, int cap, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[cap + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false)) > 0) total += read;
        return total > cap ? null : buffer[..total];
    }
}
