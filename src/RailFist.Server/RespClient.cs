/*
 * Sends commands to a Redis server and turns each reply into a plain .NET value. Call uses the
 * current endpoint, CallAt takes an idle connection from that endpoint's pool or opens one, and
 * Write and Read handle the wire format. One call holds a connection at a time, so threads do not
 * mix their bytes on a socket. Error replies travel up as values until Call throws them, while
 * transport failures throw from inside CallAt.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;

namespace RailFist.Server;

/// <summary>A Redis error reply.</summary>
public sealed class RedisErrorException(string message) : Exception(message);

/// <summary>
/// A small Redis client speaking RESP over a pool of connections. Every command goes out as an array
/// of bulk strings, so no value can ever be read as a command. Follows one MOVED redirect per command,
/// which is all a cluster asks of a client whose keys share one hash slot.
/// </summary>
public sealed class RespClient : IDisposable
{
    sealed class Connection : IDisposable
    {
        public readonly TcpClient Tcp;
        public readonly BufferedStream Stream;
        public Connection(string host, int port, TimeSpan timeout)
        {
            // These timeouts bound synchronous socket reads and writes, the only kind this class
            // makes.
            Tcp = new TcpClient { NoDelay = true, ReceiveTimeout = (int)timeout.TotalMilliseconds, SendTimeout = (int)timeout.TotalMilliseconds };
            if (!Tcp.ConnectAsync(host, port).Wait(timeout)) { Tcp.Dispose(); throw new IOException($"redis at {host}:{port} did not answer"); }
            Stream = new BufferedStream(Tcp.GetStream(), 16 * 1024);
        }
        public void Dispose() { Stream.Dispose(); Tcp.Dispose(); }
    }

    /// <summary>
    /// Keyed by "host:port". A bag holds idle connections only; one in use has been taken out.
    /// </summary>
    readonly ConcurrentDictionary<string, ConcurrentBag<Connection>> pools = new();
    readonly TimeSpan timeout;
    /// <summary>
    /// Volatile because a redirect met on one thread must steer later calls on the others.
    /// </summary>
    volatile string endpoint;

    public RespClient(string hostPort, TimeSpan? timeout = null)
    {
        endpoint = hostPort;
        this.timeout = timeout ?? TimeSpan.FromSeconds(5);
        // The result is dropped; the call makes a malformed address throw here and not at the
        // first command.
        Split(hostPort);
    }

    static (string Host, int Port) Split(string hostPort)
    {
        // The last colon is the separator, so "::1:6379" gives host "::1" and port 6379. A colon
        // at index 0 means an empty host and is refused.
        int colon = hostPort.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(hostPort[(colon + 1)..], out int port) || port is < 1 or > 65535)
            throw new ArgumentException($"redis address must be HOST:PORT, not '{hostPort}'");
        return (hostPort[..colon], port);
    }

    public object? Call(params object[] args)
    {
        var reply = CallAt(endpoint, args);
        // The reply reads "MOVED slot host:port", so parts[2] is the new endpoint, kept for later
        // calls too. A second MOVED is not followed but thrown below.
        if (reply is RedisErrorException moved && moved.Message.StartsWith("MOVED ", StringComparison.Ordinal))
        {
            var parts = moved.Message.Split(' ');
            if (parts.Length == 3) { endpoint = parts[2]; reply = CallAt(endpoint, args); }
        }
        if (reply is RedisErrorException e) throw e;
        return reply;
    }

    object? CallAt(string at, object[] args)
    {
        var pool = pools.GetOrAdd(at, _ => new ConcurrentBag<Connection>());
        if (!pool.TryTake(out var c))
        {
            var (host, port) = Split(at);
            c = new Connection(host, port, timeout);
        }
        try
        {
            Write(c.Stream, args);
            c.Stream.Flush();
            var reply = Read(c.Stream);
            // Pooled only once the whole reply has been read. An error reply is also a complete
            // one, so its connection is kept.
            pool.Add(c);
            return reply;
        }
        catch
        {
            // After a failure, part of a reply may still be unread, and reuse would hand it to the
            // next command.
            c.Dispose();
            throw;
        }
    }

    static void Write(Stream s, object[] args)
    {
        var sb = new StringBuilder();
        sb.Append('*').Append(args.Length).Append("\r\n");
        WriteAscii(s, sb.ToString());
        foreach (var a in args)
        {
            var bytes = a switch
            {
                byte[] b => b,
                string str => Encoding.UTF8.GetBytes(str),
                IFormattable f => Encoding.UTF8.GetBytes(f.ToString(null, System.Globalization.CultureInfo.InvariantCulture)),
                _ => Encoding.UTF8.GetBytes(a.ToString() ?? ""),
            };
            // The length counts bytes, not characters: "é" is sent as $2. GET k goes out as *2,
            // $3, GET, $1, k, each ended by CRLF.
            WriteAscii(s, "$" + bytes.Length + "\r\n");
            s.Write(bytes);
            WriteAscii(s, "\r\n");
        }
    }

    static void WriteAscii(Stream s, string text) => s.Write(Encoding.ASCII.GetBytes(text));

    static string ReadLine(Stream s)
    {
        var sb = new StringBuilder();
        while (true)
        {
            int b = s.ReadByte();
            if (b < 0) throw new IOException("redis closed the connection");
            // Swallows the '\n' too, leaving the stream at the next element.
            if (b == '\r') { s.ReadByte(); return sb.ToString(); }
            sb.Append((char)b);
        }
    }

    /// <summary>Strings come back as strings, integers as long, arrays as object?[], errors as the exception (not thrown).</summary>
    static object? Read(Stream s)
    {
        string line = ReadLine(s);
        if (line.Length == 0) throw new IOException("empty redis reply");
        string rest = line[1..];
        switch (line[0])
        {
            case '+': return rest;
            case '-': return new RedisErrorException(rest);
            case ':': return long.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
            case '$':
            {
                int n = int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
                // A negative length is Redis's null, distinct from an empty string.
                if (n < 0) return null;
                var buf = new byte[n];
                s.ReadExactly(buf);
                // The CRLF after the payload is not counted in n.
                s.ReadByte(); s.ReadByte();
                return Encoding.UTF8.GetString(buf);
            }
            case '*':
            {
                int n = int.Parse(rest, System.Globalization.CultureInfo.InvariantCulture);
                if (n < 0) return null;
                var items = new object?[n];
                // An error inside an array stays there as an item, since Call tests only the
                // outermost reply.
                for (int i = 0; i < n; i++) items[i] = Read(s);
                return items;
            }
            default: throw new IOException($"unreadable redis reply '{line}'");
        }
    }

    public void Dispose()
    {
        foreach (var pool in pools.Values)
            while (pool.TryTake(out var c)) c.Dispose();
    }
}
