using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Vellorin.Game.Network;

/// <summary>Where the room server is: a host (an IP address or a name) and a UDP port.</summary>
public sealed record RoomServerAddress(string Host, int Port)
{
    /// <summary>The port the room server listens on unless told otherwise.</summary>
    public const int DefaultPort = 7777;

    public const string DefaultHost = "127.0.0.1";

    public static RoomServerAddress Default { get; } = new(DefaultHost, DefaultPort);

    /// <summary>
    /// Reads "host", "host:port", "[v6 address]" or "[v6 address]:port"; a missing port is
    /// <see cref="DefaultPort"/>. Throws <see cref="FormatException"/> with the text in the message.
    /// </summary>
    public static RoomServerAddress Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string value = text.Trim();
        string host;
        string? port = null;
        if (value.StartsWith('['))
        {
            int close = value.IndexOf(']', StringComparison.Ordinal);
            if (close < 0) throw Invalid(text, "no closing bracket");
            host = value[1..close];
            string rest = value[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':') throw Invalid(text, "text after the address");
                port = rest[1..];
            }
        }
        else if (value.Count(c => c == ':') == 1)
        {
            int colon = value.IndexOf(':', StringComparison.Ordinal);
            host = value[..colon];
            port = value[(colon + 1)..];
        }
        else
        {
            // No colon, or a bare IPv6 address.
            host = value;
        }
        if (host.Length == 0) throw Invalid(text, "no host");
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown) throw Invalid(text, "the host is neither an IP address nor a host name");
        int number = DefaultPort;
        if (port != null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535))
        {
            throw Invalid(text, "the port must be a number from 1 to 65535");
        }
        return new RoomServerAddress(host, number);
    }

    /// <summary>
    /// True when the host is this machine: a loopback address or "localhost". Names are not looked up,
    /// so a name that happens to point here counts as another machine and never starts a server.
    /// </summary>
    public bool IsLoopback =>
        string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(Host, out IPAddress? address) && IPAddress.IsLoopback(address));

    /// <summary>The IPv4 end point to send to; names are looked up (the room client speaks IPv4 only).</summary>
    public IPEndPoint Resolve()
    {
        if (string.Equals(Host, "localhost", StringComparison.OrdinalIgnoreCase)) return new IPEndPoint(IPAddress.Loopback, Port);
        if (IPAddress.TryParse(Host, out IPAddress? literal))
        {
            if (literal.AddressFamily != AddressFamily.InterNetwork) throw new FormatException("Room server address " + this + ": only IPv4 addresses are supported.");
            return new IPEndPoint(literal, Port);
        }
        IPAddress? found = Dns.GetHostAddresses(Host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        return new IPEndPoint(found ?? throw new FormatException("Room server host " + Host + " has no IPv4 address."), Port);
    }

    public override string ToString() => (Host.Contains(':', StringComparison.Ordinal) ? "[" + Host + "]" : Host) + ":" + Port.ToString(CultureInfo.InvariantCulture);

    private static FormatException Invalid(string text, string reason) => new("Invalid room server address '" + text + "': " + reason + ".");
}
