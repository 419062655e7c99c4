/*
 * Turns typed text into an endpoint: the port is split off at the last colon, and the rest is read
 * as a literal address or else looked up in DNS, which blocks the caller.
 */
using System.Globalization;
using System.Net.Sockets;

namespace TableFlick.Online.Transport;

/// <summary>Reads "host" or "host:port" as typed by a player (an IPv4 address or a name).</summary>
public static class Address
{
    public static bool TryParse(string typed, int defaultPort, out IPEndPoint endpoint)
    {
        // Each false return leaves this null, so read it only after true.
        endpoint = null!;
        var text = typed.Trim();
        var port = defaultPort;
        var colon = text.LastIndexOf(':');
        if (colon >= 0)
        {
            // NumberStyles.None takes digits only, so "host:", "host:+80" and "host: 80" fail, as
            // does "host:0" by range.
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            {
                return false;
            }

            text = text[..colon];
        }

        if (text.Length == 0)
        {
            return false;
        }

        if (!IPAddress.TryParse(text, out var address))
        {
            try
            {
                address = Dns.GetHostAddresses(text).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            }
            catch (Exception error) when (error is SocketException or ArgumentException)
            {
                return false;
            }
        }

        // A name that resolves, but to no IPv4 address, throws nothing and arrives here as null.
        if (address is null)
        {
            return false;
        }

        endpoint = new IPEndPoint(address, port);
        return true;
    }
}
