using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Hookline.Engine.Tests.Analytics;

/// <summary>
/// A real local HTTP collector for the outbox sender, on a plain socket so that a connection can be cut
/// for real: it answers each request by a rule of the test (accept, refuse with 503, die mid-batch by
/// dropping the connection half-way through the body, or take the events and drop the connection
/// before answering), one request per connection, and keeps every event it took, by id, with the design
/// path or app name it carried.
/// </summary>
internal sealed class TestCollector : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<int, CollectorAnswer> _rule;
    private readonly Dictionary<string, string> _events = [];
    private readonly Task _loop;
    private int _requests;

    public TestCollector(Func<int, CollectorAnswer>? rule = null)
    {
        _rule = rule ?? (_ => CollectorAnswer.Accept);
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/events/");
        _loop = Task.Run(ServeAsync);
    }

    public Uri Address { get; }

    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Every accepted event but the clients' start marks: its id and its design path or app name.</summary>
    public Dictionary<string, string> Events
    {
        get
        {
            lock (_events)
            {
                return new Dictionary<string, string>(_events);
            }
        }
    }

    /// <summary>Accepted deliveries of an id already held: a repeat the ids let a collector drop.</summary>
    public int Repeats { get; private set; }

    /// <summary>Events that came back under a known id but with other content: must never happen.</summary>
    public int Conflicts { get; private set; }

    public List<string> Outboxes { get; } = [];

    /// <summary>A port nothing listens on (as far as can be known), for a collector that is down.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Waits until the collector holds <paramref name="count"/> distinct events.</summary>
#pragma warning disable RS0030 // a test waiting on another thread's server, not a frame loop
    public bool WaitFor(int count, TimeSpan limit)
    {
        DateTime until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            lock (_events)
            {
                if (_events.Count >= count)
                {
                    return true;
                }
            }

            Thread.Sleep(20);
        }

        return false;
    }
#pragma warning restore RS0030

    public void Dispose()
    {
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener.
        }
    }

    private async Task ServeAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (socket)
            {
                try
                {
                    Answer(socket);
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    // The client went away; nothing to answer.
                }
            }
        }
    }

    private void Answer(Socket socket)
    {
        socket.ReceiveTimeout = 5000;
        using var stream = new NetworkStream(socket, ownsSocket: false);
        int contentLength = ReadHeaders(stream);
        CollectorAnswer answer = _rule(Interlocked.Increment(ref _requests));
        if (answer == CollectorAnswer.DieMidBatch)
        {
            stream.ReadExactly(new byte[System.Math.Max(1, contentLength / 2)]);
            Cut(socket);
            return;
        }

        byte[] body = new byte[contentLength];
        stream.ReadExactly(body);
        if (answer == CollectorAnswer.Refuse)
        {
            Reply(stream, "503 Service Unavailable");
            return;
        }

        Take(body);
        if (answer == CollectorAnswer.TakeThenDie)
        {
            Cut(socket);
            return;
        }

        Reply(stream, "200 OK");
    }

    private static int ReadHeaders(NetworkStream stream)
    {
        var head = new StringBuilder();
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int b = stream.ReadByte();
            if (b < 0)
            {
                throw new IOException("the request ended inside its headers");
            }

            head.Append((char)b);
        }

        foreach (string line in head.ToString().Split("\r\n"))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            {
                return int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    private static void Reply(NetworkStream stream, string status) =>
        stream.Write(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    // A reset rather than a tidy close: the client sees the connection die with no answer.
    private static void Cut(Socket socket)
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    private void Take(byte[] body)
    {
        using JsonDocument doc = JsonDocument.Parse(body);
        lock (_events)
        {
            Outboxes.Add(doc.RootElement.GetProperty("outbox").GetString()!);
            foreach (JsonElement e in doc.RootElement.GetProperty("events").EnumerateArray())
            {
                string id = e.GetProperty("id").GetString()!;
                string what = e.TryGetProperty("path", out JsonElement path) ? path.GetString()!
                    : e.TryGetProperty("name", out JsonElement name) ? name.GetString()!
                    : string.Empty;
                if (what.Length == 0)
                {
                    // A client's start-of-run mark: not one of the test's events.
                    continue;
                }

                if (_events.TryGetValue(id, out string? known))
                {
                    Repeats++;
                    if (known != what)
                    {
                        Conflicts++;
                    }

                    continue;
                }

                _events.Add(id, what);
            }
        }
    }
}
