/*
 * Runs a Kestrel web application that takes game records and analytics events from players in live
 * rooms and serves settings and operator data. StartAsync prepares the store, maps the routes and
 * begins to listen; DisposeAsync takes this down in reverse. Each request first passes the address
 * limiter. Writes then go through Authenticate, ReadBody, ParseJson and a content check before
 * Store; operator reads go through RequireOperator, then Store. These helpers send the error
 * answer themselves, so a handler that gets null or false from Authenticate, RequireOperator or
 * Store must simply return.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Vellorin.Rooms.Server;
using Vellorin.Services.Stores;

namespace Vellorin.Services;

/// <summary>
/// The HTTP services beside the rooms: documents (game records), analytics events and remote settings, and the
/// operator page. Writes need a live room session of this server (user id and join token); a game record is
/// accepted only from the master of the room whose two players it names. Reads of records and analytics need
/// the operator key. Every bad request gets a 4xx with its reason, is logged, and stores nothing.
/// </summary>
public sealed partial class ServicesHost : IAsyncDisposable
{
    public const string UserHeader = "X-Vellorin-User";
    public const string TokenHeader = "X-Vellorin-Token";
    public const string OperatorHeader = "X-Operator-Key";

    private readonly ServicesOptions options;
    private readonly ISessionDirectory sessions;
    private readonly IServiceStore store;
    private readonly ILogger logger;
    private readonly RateLimiter writeLimiter;
    private readonly RateLimiter addressLimiter;
    /// <summary>
    /// Monotonic time for both limiters and the event sampler, unaffected by changes to the system
    /// clock. It also serves as the lock for the sampler's figures.
    /// </summary>
    private readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Serialized once in the constructor, so later changes to options.RemoteSettings are not
    /// served.
    /// </summary>
    private readonly string settingsJson;
    private readonly HashSet<string> collections;
    private WebApplication? app;
    private Timer? sampler;
    /// <summary>
    /// These three belong to the sampler and are touched only under the lock on clock. A
    /// lastEventsAtMs of 0 means that no sample has been taken yet.
    /// </summary>
    private long lastEventsIn;
    private long lastEventsAtMs;
    private double eventsPerSecond;

    public ServicesHost(ServicesOptions options, ISessionDirectory sessions, IServiceStore store, ILoggerFactory? loggerFactory = null)
    {
        this.options = options;
        this.sessions = sessions;
        this.store = store;
        logger = (loggerFactory ?? Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance).CreateLogger("Vellorin.Services");
        // A bucket starts full at the burst size and refills at the rate per second. With a rate
        // of 2 and a burst of 5, a user can write five times at once and then once every 500 ms.
        writeLimiter = new RateLimiter(options.WritesPerSecond, options.WriteBurst, () => clock.ElapsedMilliseconds);
        addressLimiter = new RateLimiter(options.RequestsPerSecondPerAddress, options.RequestBurstPerAddress, () => clock.ElapsedMilliseconds);
        collections = new HashSet<string>(options.DocumentCollections, StringComparer.Ordinal);
        settingsJson = RemoteSettingsJson(options.RemoteSettings);
    }

    /// <summary>The store chosen by the options: PostgreSQL when a connection string is given, else SQLite in the data folder.</summary>
    public static IServiceStore CreateStore(ServicesOptions options) =>
        string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? new SqliteServiceStore(Path.Combine(options.DataFolder, "services.db"))
            : new PostgresServiceStore(options.PostgresConnectionString);

    /// <summary>The address the services listen on once started.</summary>
    public Uri? Address { get; private set; }

    public async Task StartAsync(CancellationToken cancel = default)
    {
        // Done before the server listens, so no request meets an uninitialized store; if it
        // throws, nothing has been started.
        await store.InitializeAsync(cancel).ConfigureAwait(false);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Parse(options.BindAddress), options.HttpPort);
            // One limit for all routes, so it follows the larger of the two. The extra 1024 bytes
            // let ReadBody apply the exact limit and send its own message before Kestrel steps in:
            // limits of 65536 and 4096 give 66560.
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxDocumentBytes, options.MaxEventBytes) + 1024;
            k.AddServerHeader = false;
        });
        app = builder.Build();
        Map(app);
        // Room events per second, sampled every second so the figure does not depend on who asks when.
        sampler = new Timer(_ => SampleEventsPerSecond(), null, TimeSpan.Zero, TimeSpan.FromSeconds(1));
        await app.StartAsync(cancel).ConfigureAwait(false);
        // Read after the start, because with HttpPort 0 the real port is known only once Kestrel
        // has bound it.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Address = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");
        logger.LogInformation("Services listening on {Address} ({Store})", Address, store.GetType().Name);
    }

    private void Map(WebApplication web)
    {
        // Runs ahead of the route handlers, so the open pages use up address tokens too.
        web.Use(async (context, next) =>
        {
            // The address of the connection itself: clients behind one proxy share a bucket, and
            // connections without an address share "unknown".
            string address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            if (!addressLimiter.TryTake(address))
            {
                await Refuse(context, StatusCodes.Status429TooManyRequests, "too many requests from this address").ConfigureAwait(false);
                return;
            }
            await next(context).ConfigureAwait(false);
        });
        web.MapGet("/", () => Results.Content(OperatorPage(), "text/html; charset=utf-8"));
        web.MapGet("/settings", () => Results.Content(settingsJson, "application/json"));
        web.MapPut("/documents/{collection}/{id}", PutDocument);
        web.MapGet("/documents/{collection}/{id}", GetDocument);
        web.MapGet("/documents/{collection}", ListDocuments);
        web.MapPost("/analytics/events", PostEvent);
        web.MapGet("/analytics/counts", CountEvents);
        web.MapGet("/operator/status", OperatorStatus);
    }

    // ----- writes -----

    private async Task PutDocument(HttpContext context, string collection, string id)
    {
        // Comes first, so the body of a sender without a live session is not read.
        MemberLookup? member = await Authenticate(context).ConfigureAwait(false);
        if (member is null) return;
        // The comparison is case-sensitive, as the set was built with the ordinal comparer.
        if (!collections.Contains(collection))
        {
            await Refuse(context, StatusCodes.Status404NotFound, $"unknown collection {Clip(collection)}").ConfigureAwait(false);
            return;
        }
        if (!IdPattern().IsMatch(id))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "the document id must be 1 to 64 letters, digits or dashes").ConfigureAwait(false);
            return;
        }
        (string? body, bool tooLarge) = await ReadBody(context, options.MaxDocumentBytes).ConfigureAwait(false);
        if (body is null)
        {
            await Refuse(context, tooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest, tooLarge ? "the document is too large" : "the body could not be read").ConfigureAwait(false);
            return;
        }
        string? fault;
        // The root element is valid only while the document is open, so all checks on it happen
        // inside this block; only the fault text leaves it.
        using (JsonDocument? doc = ParseJson(body, out fault))
        {
            if (doc is not null)
            {
                JsonElement root = doc.RootElement;
                // Validation must come before the owner check, which reads properties without
                // testing that they exist. The ??= skips the owner check when a fault was already
                // found.
                fault = GameRecordValidator.Validate(root);
                fault ??= CheckRecordOwner(root, id, context.Request.Headers[UserHeader].ToString(), member);
            }
        }
        if (fault is not null)
        {
            // The status follows from the wording: faults that begin with "only " are refusals of
            // permission and give 403, all others 400. Rewording a message in CheckRecordOwner can
            // therefore change the status.
            int status = fault.StartsWith("only ", StringComparison.Ordinal) ? StatusCodes.Status403Forbidden : StatusCodes.Status400BadRequest;
            await Refuse(context, status, fault).ConfigureAwait(false);
            return;
        }
        // The sender's text is stored as received, not serialized again, and ListDocuments relies
        // on it being valid JSON.
        if (!await Store(context, c => store.PutDocumentAsync(collection, id, body, DateTimeOffset.UtcNow, c)).ConfigureAwait(false)) return;
        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    /// <summary>
    /// Needs a root that GameRecordValidator has passed. Returns null when the sender is the room's
    /// master, named as UserId1, with UserId2 another member of the same room.
    /// </summary>
    private static string? CheckRecordOwner(JsonElement root, string id, string userId, MemberLookup member)
    {
        if (root.GetProperty("GameId").GetString() != id) return "the record's GameId must be its document id";
        if (!member.IsActive || !member.IsMaster) return "only the host of a match may record it";
        if (root.GetProperty("UserId1").GetString() != userId) return "only the host of a match may record it (UserId1 is not the sender)";
        string? other = root.GetProperty("UserId2").GetString();
        // The second player must differ from the sender, so a record of a player against himself
        // is refused.
        if (other is null || other == userId || !member.MemberUserIds.Contains(other)) return "only the host of a match may record it (UserId2 is not in the sender's room)";
        return null;
    }

    private async Task PostEvent(HttpContext context)
    {
        MemberLookup? member = await Authenticate(context).ConfigureAwait(false);
        if (member is null) return;
        (string? body, bool tooLarge) = await ReadBody(context, options.MaxEventBytes).ConfigureAwait(false);
        if (body is null)
        {
            await Refuse(context, tooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest, tooLarge ? "the event is too large" : "the body could not be read").ConfigureAwait(false);
            return;
        }
        AnalyticsEvent? e;
        string? fault;
        using (JsonDocument? doc = ParseJson(body, out fault))
        {
            // The event holds only texts and a time, so it can be used after the document is
            // closed. When it is null, the fault comes from ParseJson or from ReadEvent, whichever
            // failed.
            e = doc is null ? null : ReadEvent(doc.RootElement, context.Request.Headers[UserHeader].ToString(), out fault);
        }
        if (e is null)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, fault ?? "not an event").ConfigureAwait(false);
            return;
        }
        if (!await Store(context, c => store.AppendEventAsync(e, c)).ConfigureAwait(false)) return;
        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    /// <summary>
    /// Returns null with a fault, or the event with fault null. Fields may come in any order and a
    /// repeated one replaces the earlier value; required fields are tested after the loop.
    /// </summary>
    private AnalyticsEvent? ReadEvent(JsonElement root, string userId, out string? fault)
    {
        fault = null;
        if (root.ValueKind != JsonValueKind.Object) { fault = "the event must be a JSON object"; return null; }
        string? name = null, user = null, parameters = null;
        DateTimeOffset time = default;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name" when p.Value.ValueKind == JsonValueKind.String: name = p.Value.GetString(); break;
                case "userId" when p.Value.ValueKind == JsonValueKind.String: user = p.Value.GetString(); break;
                // A time without an offset is read as UTC. A text that does not parse falls
                // through to the default case and is reported as a wrong type.
                case "time" when p.Value.ValueKind == JsonValueKind.String && DateTimeOffset.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset t):
                    time = t;
                    break;
                case "parameters" when p.Value.ValueKind == JsonValueKind.Object:
                    fault = CheckParameters(p.Value);
                    if (fault != null) return null;
                    parameters = p.Value.GetRawText();
                    break;
                default:
                    fault = $"field {Clip(p.Name)} is unknown or has the wrong type";
                    return null;
            }
        }
        if (name is null || !EventNamePattern().IsMatch(name)) { fault = "the event name must be 1 to 64 letters, digits or underscores"; return null; }
        // The body must repeat the user id from the header, so a player can record events only
        // under the id that was authenticated.
        if (user is null || user != userId) { fault = "the event's userId must be the sender's"; return null; }
        // The default value doubles as "not given", since time keeps it when the field is absent.
        if (time == default) { fault = "the event needs a time"; return null; }
        // Duration drops the sign, so the limit holds both ways: 47 hours ahead is accepted, 49
        // hours ago is not.
        if ((time - DateTimeOffset.UtcNow).Duration() > TimeSpan.FromDays(2)) { fault = "the event's time is too far from now"; return null; }
        // Absent parameters become an empty object, so OperatorStatus can parse the stored text in
        // any case.
        return new AnalyticsEvent(name, parameters ?? "{}", time, user);
    }

    /// <summary>
    /// Returns null when the parameters are acceptable, else the first fault.
    /// </summary>
    private string? CheckParameters(JsonElement parameters)
    {
        int count = 0;
        foreach (JsonProperty p in parameters.EnumerateObject())
        {
            // Counted before the test: with a maximum of 10, the tenth parameter passes and the
            // eleventh is refused.
            if (++count > options.MaxEventParameters) return $"at most {options.MaxEventParameters} parameters";
            if (p.Name.Length is 0 or > 64) return "a parameter name must be 1 to 64 characters";
            // Lengths are in UTF-16 units, so a character outside the basic plane counts as two.
            // Nulls, arrays and nested objects are refused.
            bool ok = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!.Length <= 256,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => true,
                _ => false,
            };
            if (!ok) return $"parameter {Clip(p.Name)} must be a text of at most 256 characters, a number or a flag";
        }
        return null;
    }

    // ----- reads (operator) -----

    private async Task GetDocument(HttpContext context, string collection, string id)
    {
        if (!await RequireOperator(context).ConfigureAwait(false)) return;
        string? json = null;
        // Store reports only success or failure, so the result leaves the lambda through the
        // captured variable. A null after success means that the document was not found.
        if (!await Store(context, async c => json = await store.GetDocumentAsync(collection, id, c).ConfigureAwait(false)).ConfigureAwait(false)) return;
        if (json is null)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(json, context.RequestAborted).ConfigureAwait(false);
    }

    private async Task ListDocuments(HttpContext context, string collection)
    {
        if (!await RequireOperator(context).ConfigureAwait(false)) return;
        int offset = QueryInt(context, "offset", 0, 0, int.MaxValue);
        int limit = QueryInt(context, "limit", 50, 1, 500);
        IReadOnlyList<StoredDocument> page = [];
        if (!await Store(context, async c => page = await store.ListDocumentsAsync(collection, offset, limit, c).ConfigureAwait(false)).ConfigureAwait(false)) return;
        // Put together by hand so that each stored document goes in as raw JSON without being
        // parsed. Ids and times are serialized, which adds their quotes and escapes.
        var sb = new StringBuilder();
        sb.Append("{\"offset\":").Append(offset.ToString(CultureInfo.InvariantCulture)).Append(",\"documents\":[");
        for (int i = 0; i < page.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":").Append(JsonSerializer.Serialize(page[i].Id)).Append(",\"updatedAt\":").Append(JsonSerializer.Serialize(page[i].UpdatedAt))
              .Append(",\"document\":").Append(page[i].Json).Append('}');
        }
        sb.Append("]}");
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(sb.ToString(), context.RequestAborted).ConfigureAwait(false);
    }

    private async Task CountEvents(HttpContext context)
    {
        if (!await RequireOperator(context).ConfigureAwait(false)) return;
        DateOnly today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Without parameters the range is the last seven UTC days, today included: from today
        // minus 6 up to today.
        if (!TryDay(context, "from", today.AddDays(-6), out DateOnly from) || !TryDay(context, "to", today, out DateOnly to))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "days are written yyyy-MM-dd").ConfigureAwait(false);
            return;
        }
        string? name = context.Request.Query["name"].FirstOrDefault();
        IReadOnlyList<EventCount> counts = [];
        // An empty name is passed as null, the same as when the parameter is absent.
        if (!await Store(context, async c => counts = await store.CountEventsAsync(string.IsNullOrEmpty(name) ? null : name, from, to, c).ConfigureAwait(false)).ConfigureAwait(false)) return;
        await context.Response.WriteAsJsonAsync(counts.Select(x => new { name = x.Name, day = x.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), count = x.Count }), context.RequestAborted).ConfigureAwait(false);
    }

    private async Task OperatorStatus(HttpContext context)
    {
        if (!await RequireOperator(context).ConfigureAwait(false)) return;
        // The room and player counts below are taken from this list, which is requested with a
        // maximum of 200 rooms.
        IReadOnlyList<RoomOverview> rooms = sessions.Rooms(200);
        (long count, double p50, double p99) = sessions.Relay;
        DateTimeOffset midnight = new(DateTime.UtcNow.Date, TimeSpan.Zero);
        // Counts the "games" collection from UTC midnight on, whatever other collections the
        // options name.
        long gamesToday = 0;
        IReadOnlyList<AnalyticsEvent> latest = [];
        // Both queries share one timeout, and if either fails the whole status is answered with
        // 503.
        if (!await Store(context, async c =>
            {
                gamesToday = await store.CountDocumentsSinceAsync("games", midnight, c).ConfigureAwait(false);
                latest = await store.LatestEventsAsync(20, c).ConfigureAwait(false);
            }).ConfigureAwait(false)) return;
        // playerCount takes only active members, while the player lists include inactive ones with
        // their flag. Event parameters are parsed so that they appear as nested JSON and not as an
        // escaped text.
        await context.Response.WriteAsJsonAsync(new
        {
            rooms = rooms.Select(r => new { name = r.Name, lobby = r.Lobby, open = r.IsOpen, visible = r.IsVisible, players = r.Members.Select(m => new { actor = m.ActorNumber, nickname = m.Nickname, active = m.IsActive, master = m.IsMaster }) }),
            roomCount = rooms.Count,
            playerCount = rooms.Sum(r => r.Members.Count(m => m.IsActive)),
            eventsPerSecond = EventsPerSecond(),
            relay = new { frames = count, p50Ms = p50, p99Ms = p99 },
            gamesToday,
            latestEvents = latest.Select(e => new { name = e.Name, time = e.Time, parameters = JsonDocument.Parse(e.ParametersJson).RootElement }),
        }, context.RequestAborted).ConfigureAwait(false);
    }

    private void SampleEventsPerSecond()
    {
        long now = clock.ElapsedMilliseconds;
        // Read before the lock is taken, so a wait for the room server does not hold up
        // EventsPerSecond.
        long events = sessions.EventsIn;
        lock (clock)
        {
            // The first sample only sets the baseline. After that, going from 1200 to 1500 events
            // in 2000 ms gives 150 per second; the time test also prevents a division by zero.
            if (lastEventsAtMs > 0 && now > lastEventsAtMs) eventsPerSecond = (events - lastEventsIn) * 1000.0 / (now - lastEventsAtMs);
            lastEventsIn = events;
            // A sample at 0 ms is kept as 1, because 0 stands for "no sample yet".
            lastEventsAtMs = now == 0 ? 1 : now;
        }
    }

    /// <summary>
    /// The latest sampled rate to one decimal; it is 0 until the second sample.
    /// </summary>
    private double EventsPerSecond()
    {
        lock (clock) return Math.Round(eventsPerSecond, 1);
    }

    // ----- helpers -----

    private async Task<MemberLookup?> Authenticate(HttpContext context)
    {
        string user = context.Request.Headers[UserHeader].ToString();
        string token = context.Request.Headers[TokenHeader].ToString();
        // A missing header reads as an empty text and is refused here, before the room server is
        // asked.
        if (user.Length is 0 or > 64 || token.Length is 0 or > 64)
        {
            await Refuse(context, StatusCodes.Status401Unauthorized, "a live room session (user id and join token) is needed").ConfigureAwait(false);
            return null;
        }
        MemberLookup? member = sessions.Find(user, token);
        if (member is null || !member.IsActive)
        {
            await Refuse(context, StatusCodes.Status401Unauthorized, "no live room session holds this user id and token").ConfigureAwait(false);
            return null;
        }
        // A token is taken only after the session is confirmed, so requests with a wrong join
        // token do not use up the named user's allowance.
        if (!writeLimiter.TryTake(user))
        {
            await Refuse(context, StatusCodes.Status429TooManyRequests, "too many writes from this user").ConfigureAwait(false);
            return null;
        }
        return member;
    }

    private async Task<bool> RequireOperator(HttpContext context)
    {
        string given = context.Request.Headers[OperatorHeader].ToString();
        // Tested before the comparison, because a missing header reads as an empty text and would
        // equal an empty key.
        if (options.OperatorKey.Length == 0)
        {
            await Refuse(context, StatusCodes.Status403Forbidden, "this server has no operator key set; reads are off").ConfigureAwait(false);
            return false;
        }
        // Compares in a time that does not depend on where the bytes differ; keys of different
        // length are unequal at once.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(options.OperatorKey)))
        {
            await Refuse(context, StatusCodes.Status401Unauthorized, "the operator key is missing or wrong").ConfigureAwait(false);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Runs one store call and returns true, or answers 503 and returns false. Only the exception
    /// types named in the filter are handled; others pass on to the caller.
    /// </summary>
    private async Task<bool> Store(HttpContext context, Func<CancellationToken, Task> call)
    {
        // The token given to the call is cancelled when the client goes away or when
        // StoreTimeoutMs has passed, whichever comes first.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        timeout.CancelAfter(options.StoreTimeoutMs);
        try
        {
            await call(timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is OperationCanceledException or System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The cause goes to the log only; the client gets a general reason.
            logger.LogError("Store call for {Path} failed: {Cause}", context.Request.Path.Value, e.Message);
            await Refuse(context, StatusCodes.Status503ServiceUnavailable, "the store is not available; try again later").ConfigureAwait(false);
            return false;
        }
    }

    /// <summary>
    /// Gives the text and false, null and true when the body exceeds maxBytes, or null and false
    /// when it breaks off or is not valid UTF-8.
    /// </summary>
    private static async Task<(string? Body, bool TooLarge)> ReadBody(HttpContext context, int maxBytes)
    {
        // Refuses a declared size without reading. A chunked request declares none, the comparison
        // with null is then false, and the loop below does the counting.
        if (context.Request.ContentLength > maxBytes) return (null, true);
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                // Tested before the write, so the buffer never holds more than maxBytes; a body of
                // exactly that size passes.
                if (buffer.Length + read > maxBytes) return (null, true);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (Exception e) when (e is IOException or BadHttpRequestException or OperationCanceledException)
        {
            // Kestrel's own size limit shows up as a 413 exception and is reported as too large;
            // other failures count as unreadable.
            return (null, e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge });
        }
        try
        {
            // The second argument makes invalid bytes throw instead of turning into replacement
            // characters. GetBuffer avoids a copy but may be longer than the data, hence the
            // explicit length.
            return (new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length), false);
        }
        catch (DecoderFallbackException)
        {
            return (null, false);
        }
    }

    private static JsonDocument? ParseJson(string body, out string? fault)
    {
        fault = null;
        try
        {
            // A valid game record nests six levels deep: record, Turns, turn, player turn, list,
            // item. Anything deeper than 8 raises JsonException and is reported as not
            // well-formed.
            return JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException)
        {
            fault = "the body is not well-formed JSON";
            return null;
        }
    }

    private async Task Refuse(HttpContext context, int status, string reason)
    {
        logger.LogWarning("Refused {Method} {Path} from {Address}: {Status} {Reason}", context.Request.Method, context.Request.Path.Value, context.Connection.RemoteIpAddress, status, reason);
        // Once the response has started its status can no longer change, so the refusal is then
        // only logged.
        if (context.Response.HasStarted) return;
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new { error = reason }, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Text that is absent or not an integer gives the fallback, while a number out of range is
    /// clamped. For limit, "abc" gives 50, "0" gives 1 and "1000" gives 500.
    /// </summary>
    private static int QueryInt(HttpContext context, string name, int fallback, int min, int max) =>
        int.TryParse(context.Request.Query[name].FirstOrDefault(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? Math.Clamp(v, min, max) : fallback;

    /// <summary>
    /// An absent or empty value succeeds with the fallback. Otherwise the exact pattern is
    /// required, so a month written with one digit returns false.
    /// </summary>
    private static bool TryDay(HttpContext context, string name, DateOnly fallback, out DateOnly day)
    {
        string? text = context.Request.Query[name].FirstOrDefault();
        day = fallback;
        return string.IsNullOrEmpty(text) || DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    /// <summary>
    /// Shortens names sent by the client before they go into answers and log lines: 41 characters
    /// become the first 40 and an ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>The settings with a stamp that changes whenever a key or value does.</summary>
    internal static string RemoteSettingsJson(Dictionary<string, string> settings)
    {
        // Sorted so that the same settings give the same stamp whatever the order of the
        // dictionary.
        var ordered = settings.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        string canonical = string.Join("\n", ordered.Select(kv => kv.Key + "=" + kv.Value));
        // The first 16 hex digits are 8 bytes of the hash, so the version is a short text of fixed
        // length.
        string stamp = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonical)))[..16];
        return JsonSerializer.Serialize(new { version = stamp, values = ordered.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal) });
    }

    private static string? operatorPage;

    private static string OperatorPage()
    {
        // Read on the first request and then kept for the life of the process. Two first requests
        // at once may both read it, but they store the same text.
        if (operatorPage is not null) return operatorPage;
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Vellorin.Services.Operator.index.html")!;
        using var reader = new StreamReader(stream);
        return operatorPage = reader.ReadToEnd();
    }

    [GeneratedRegex("^[A-Za-z0-9-]{1,64}$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// The first character must be a letter and up to 63 more may follow: "level_1" matches,
    /// "1_level" does not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    private static partial Regex EventNamePattern();

    /// <summary>
    /// The sampler goes first because it queries the sessions, then the web server, and the store
    /// last because requests still finishing may use it. Works without a prior start. The host
    /// disposes the store it was given, but not the session directory.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (sampler is not null) await sampler.DisposeAsync().ConfigureAwait(false);
        if (app is not null)
        {
            await app.StopAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            app = null;
        }
        store.Dispose();
    }
}
