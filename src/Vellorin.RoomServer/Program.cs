/*
 * Loads the settings, starts the room server and, if enabled, the HTTP services, then holds the
 * main thread in a status loop until a signal, the configured duration or a stopped server thread
 * ends it. Order matters: logging is built from the settings, and the services receive the running
 * room host, so they start after it and are disposed before it stops. The exit code is 2 for
 * unusable settings, 1 for a failed start or a stopped server thread, and 0 for an orderly end.
 */
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Vellorin.Rooms.Server;

namespace Vellorin.RoomServer;

/// <summary>The room server executable: dotnet run --project src/Vellorin.RoomServer -- --port N</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        RoomServerSettings settings;
        try
        {
            settings = RoomServerSettings.Load(args, Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is ArgumentException or IOException or System.Text.Json.JsonException)
        {
            // No logger exists yet, because its level and format come from the settings that just
            // failed to load.
            Console.Error.WriteLine("Vellorin room server: " + e.Message);
            return 2;
        }

        using var loggerFactory = LoggerFactory.Create(builder =>
        {
            // Case is ignored, so "debug" gives Debug; a name that does not parse falls back to
            // Information rather than preventing the start.
            builder.SetMinimumLevel(Enum.TryParse<LogLevel>(settings.LogLevel, true, out var level) ? level : LogLevel.Information);
            if (settings.JsonLogs)
            {
                builder.AddJsonConsole(o => o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ");
            }
            else
            {
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.UseUtcTimestamp = true;
                    o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";
                });
            }
        });
        var logger = loggerFactory.CreateLogger("Vellorin.RoomServer");

        if (!IPAddress.TryParse(settings.BindAddress, out var bind))
        {
            logger.LogError("Bind address {Address} is not an IP address", settings.BindAddress);
            return 2;
        }

        var host = new RoomServerHost(settings.ToOptions(), loggerFactory);
        try
        {
            host.Start(settings.Port, bind);
        }
        catch (InvalidOperationException e)
        {
            logger.LogError("{Message}", e.Message);
            return 1;
        }
        logger.LogInformation("Accepted versions: {Versions}", settings.AcceptedVersions.Length == 0 ? "any" : string.Join(", ", settings.AcceptedVersions));

        Vellorin.Services.ServicesHost? services = null;
        // A negative port leaves services null, which the shutdown below allows for; 0 still
        // starts them.
        if (settings.HttpPort >= 0)
        {
            var servicesOptions = settings.ToServicesOptions();
            services = new Vellorin.Services.ServicesHost(servicesOptions, new Vellorin.Services.RoomSessionDirectory(host), Vellorin.Services.ServicesHost.CreateStore(servicesOptions), loggerFactory);
            try
            {
                // GetResult rethrows the original exception, where Wait would wrap it in an
                // AggregateException that the filter below would not match.
                services.StartAsync().GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or System.Data.Common.DbException or InvalidOperationException or UnauthorizedAccessException)
            {
                // The cause, never the connection string: it may hold a password.
                logger.LogError("The HTTP services could not start: {Cause}", e.Message);
                // The room host is already running by now, so it must be stopped before leaving.
                host.Stop();
                return 1;
            }
            if (servicesOptions.OperatorKey.Length == 0) logger.LogWarning("No operator key is set: the operator page and the reads of records and analytics are off");
        }

        var stop = new ManualResetEventSlim();
        // Ctrl+C and SIGTERM both end in the same graceful shutdown: clients are told, then the socket closes.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        void OnSignal(PosixSignalContext context)
        {
            // Suppresses the default termination, so the main thread can wake from its wait and
            // run the shutdown below.
            context.Cancel = true;
            stop.Set();
        }

        var watch = Stopwatch.StartNew();
        var interval = TimeSpan.FromSeconds(Math.Max(1, settings.StatusIntervalSeconds));
        long lastIn = 0, lastOut = 0;
        var lastTime = watch.Elapsed;
        var nextStatus = interval;
        // Wait returns true as soon as a signal sets the event; otherwise it times out every 200
        // ms to check the duration and the status schedule.
        while (!stop.Wait(TimeSpan.FromMilliseconds(200)))
        {
            if (settings.DurationSeconds > 0 && watch.Elapsed.TotalSeconds >= settings.DurationSeconds)
            {
                break;
            }
            if (watch.Elapsed < nextStatus)
            {
                continue;
            }
            // Advances from the planned time, not from now, so small delays do not add up: with a
            // 10 s interval the targets stay 10, 20, 30.
            nextStatus += interval;
            var stats = host.Stats;
            var now = watch.Elapsed;
            // Rates divide by the time really elapsed since the last status: 1000 events before,
            // 3000 now and 10 s between give 200 events/s.
            var seconds = (now - lastTime).TotalSeconds;
            long eventsIn = stats.EventsIn, eventsOut = stats.EventsOut;
            logger.LogInformation(
                "Status: {Rooms} rooms, {Peers} peers, {InPerSecond:F0} events/s in, {OutPerSecond:F0} events/s out, {Dropped} peers dropped, {Refused} connections refused",
                stats.Rooms, stats.Peers, (eventsIn - lastIn) / seconds, (eventsOut - lastOut) / seconds, stats.PeersDropped, stats.ConnectionsRefused);
            lastIn = eventsIn;
            lastOut = eventsOut;
            lastTime = now;
            if (!host.IsRunning)
            {
                logger.LogError("The server thread stopped");
                return 1;
            }
        }
        logger.LogInformation("Shutting down");
        // Blocking on a ValueTask is only supported once it has completed, hence AsTask; with
        // services null the whole chain is skipped.
        services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host.Stop();
        return 0;
    }
}
