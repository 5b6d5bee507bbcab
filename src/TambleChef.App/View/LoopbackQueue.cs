using System.Globalization;
using System.Net;

namespace TambleChef.App.View;

/// <summary>
/// What the system holds of a loopback connection that its reader has not read yet: the bytes the server's socket has
/// not had taken, and the bytes waiting unread in the reader's own socket. The page server takes loopback connections
/// only, so both ends are on this machine and the system's connection table (Linux: /proc/net/tcp) lists both.
/// </summary>
internal static class LoopbackQueue
{
    private const string Table = "/proc/net/tcp";

    /// <summary>Whether the table can be read here.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && File.Exists(Table);

    /// <summary>The unread bytes between these two ends; null when the table does not show the connection.</summary>
    public static long? Unread(IPAddress serverAddress, int serverPort, IPAddress readerAddress, int readerPort)
    {
        if (!Available || serverAddress.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork
            || readerAddress.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
            return null;
        var server = Key(serverAddress, serverPort);
        var reader = Key(readerAddress, readerPort);
        long? unsent = null, unread = null;
        try
        {
            foreach (var line in File.ReadLines(Table))
            {
                // "sl local rem st tx_queue:rx_queue ..."
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length < 5)
                    continue;
                if (fields[1] == server && fields[2] == reader)
                    unsent = Queue(fields[4], 0);
                else if (fields[1] == reader && fields[2] == server)
                    unread = Queue(fields[4], 1);
                if (unsent is not null && unread is not null)
                    break;
            }
        }
        catch (IOException)
        {
            return null;
        }

        return unread is null ? null : unread + (unsent ?? 0);
    }

    // The table prints an address as its four bytes read as one number of this machine, then the port, both in hex.
    private static string Key(IPAddress address, int port) =>
        BitConverter.ToUInt32(address.GetAddressBytes()).ToString("X8", CultureInfo.InvariantCulture) + ":" + port.ToString("X4", CultureInfo.InvariantCulture);

    private static long? Queue(string field, int which)
    {
        var parts = field.Split(':');
        return parts.Length == 2 && long.TryParse(parts[which], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bytes) ? bytes : null;
    }
}
