using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Vellorin.Engine.Logging;

namespace Vellorin.Game.Services;

/// <summary>
/// The game's side of the server's HTTP services. Every call runs off the frame thread with a timeout, and a
/// failure is logged and forgotten: play goes on whatever the services do. Writes carry the live room
/// session (user id and join token) that the server asks for; without one they are kept back, a few at most,
/// until a session exists.
/// </summary>
public sealed class ServicesClient : IDisposable
{
    /// <summary>The services' address, e.g. "http://127.0.0.1:7780/"; overrides the stored setting.</summary>
    public const string AddressEnvironmentVariable = "VELLORIN_SERVICES_ADDRESS";
    public const int DefaultPort = 7780;
    private const int MaxHeldBack = 50;

    private readonly HttpClient http;
    private readonly Func<(string UserId, string Token)?> session;
    private readonly Queue<Func<(string, string), Task>> heldBack = new();
    private readonly object gate = new();
    private int pending;

    /// <param name="session">The live room session now, or null when there is none.</param>
    public ServicesClient(Uri baseAddress, Func<(string UserId, string Token)?> session, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress;
        http.Timeout = timeout ?? TimeSpan.FromSeconds(5);
        this.session = session;
    }

    public Uri BaseAddress => http.BaseAddress!;

    /// <summary>Calls still running (tests wait for them).</summary>
    public int Pending => Volatile.Read(ref pending);

    /// <summary>Writes a document, without waiting for the result.</summary>
    public void PutDocument(string collection, string id, string json) =>
        Write("document " + collection + "/" + id, (user, token) => Send(HttpMethod.Put, "documents/" + Uri.EscapeDataString(collection) + "/" + Uri.EscapeDataString(id), json, user, token));

    /// <summary>Appends an analytics event, without waiting for the result.</summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, object?> parameters, DateTimeOffset time) =>
        Write("event " + name, (user, token) => Send(HttpMethod.Post, "analytics/events", JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["name"] = name,
            ["userId"] = user,
            ["time"] = time.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["parameters"] = parameters,
        }), user, token));

    /// <summary>The remote settings and their stamp; null when the services cannot be reached (logged).</summary>
    public async Task<RemoteSettingsSnapshot?> GetSettingsAsync(CancellationToken cancel = default)
    {
        try
        {
            string json = await http.GetStringAsync(new Uri("settings", UriKind.Relative), cancel).ConfigureAwait(false);
            using JsonDocument doc = JsonDocument.Parse(json);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.GetProperty("values").EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
            return new RemoteSettingsSnapshot(doc.RootElement.GetProperty("version").GetString() ?? "", values);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Playing offline is normal: said once in the log, not warned about.
            Log.Info("Remote settings could not be read from " + http.BaseAddress + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Sends what was held back for want of a session, now that one may exist.</summary>
    public void Flush()
    {
        if (session() is not { } live) return;
        while (true)
        {
            Func<(string, string), Task>? next;
            lock (gate)
            {
                if (!heldBack.TryDequeue(out next)) return;
            }
            Track(next((live.UserId, live.Token)));
        }
    }

    private void Write(string what, Func<string, string, Task> send)
    {
        if (session() is { } live)
        {
            Flush();
            Track(send(live.UserId, live.Token));
            return;
        }
        lock (gate)
        {
            if (heldBack.Count >= MaxHeldBack) heldBack.Dequeue();
            heldBack.Enqueue(s => send(s.Item1, s.Item2));
        }
    }

    private void Track(Task task)
    {
        Interlocked.Increment(ref pending);
        task.ContinueWith(_ => Interlocked.Decrement(ref pending), TaskScheduler.Default);
    }

    private async Task Send(HttpMethod method, string path, string body, string user, string token)
    {
        try
        {
            using var request = new HttpRequestMessage(method, new Uri(path, UriKind.Relative))
            {
                Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
            };
            request.Headers.Add("X-Vellorin-User", user);
            request.Headers.Add("X-Vellorin-Token", token);
            using HttpResponseMessage response = await http.SendAsync(request).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                string reason = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                Log.Warning($"The services refused {method} {path}: {(int)response.StatusCode} {reason}");
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Warning($"The services could not be reached for {method} {path}: {e.Message}");
        }
    }

    public void Dispose() => http.Dispose();
}

/// <summary>The remote settings as read: their stamp and values.</summary>
public sealed record RemoteSettingsSnapshot(string Version, IReadOnlyDictionary<string, string> Values);
