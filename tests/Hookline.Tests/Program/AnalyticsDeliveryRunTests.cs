/*
 * Starts the built program as a child process whose analytics URL points at an HTTP listener
 * inside the test, then checks which events arrived. The listener must be running before the child
 * starts. Serve answers the requests on a background task and adds one line per event to
 * _received, which is used only under its lock. The test reads that list after the child has
 * exited, so an event not delivered by then counts as missing.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;

namespace Hookline.Tests.Program;

/// <summary>The program run with an analytics endpoint: its launch and session reports reach a local collector.</summary>
public sealed class AnalyticsDeliveryRunTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("hookline-delivery-run-").FullName;
    private readonly HttpListener _listener = new();
    private readonly List<string> _received = [];

    [Fact]
    public void WithAnAnalyticsUrl_BothOutboxesAreDeliveredByTheTimeTheProgramHasEnded()
    {
        int port;
        // Port 0 lets the system pick a free port. HttpListener needs a definite number in its
        // prefix, so the probe finds one and gives it up before the listener starts.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // The closing slash is required: HttpListener refuses a prefix without it.
        string address = $"http://127.0.0.1:{port}/collect/";
        _listener.Prefixes.Add(address);
        _listener.Start();
        _ = Task.Run(Serve);

        string program = Path.Combine(AppContext.BaseDirectory, "Hookline.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (string arg in new[] { program, "--headless", "--frames", "30", "--scene", "sandbox/flow", "--data-dir", _dataDir, "--analytics-url", address })
        {
            start.ArgumentList.Add(arg);
        }

        using (Process process = Process.Start(start)!)
        {
            // Output is drained before the wait, because a child that fills an unread pipe blocks
            // and would never exit.
            process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(60_000));
            Assert.Equal(0, process.ExitCode);
        }

        List<string> received;
        lock (_received)
        {
            received = [.. _received];
        }

        Assert.Contains("design-events GameLaunched", received);
        Assert.Contains("design-events Session:0:Started", received);
        Assert.Contains("design-events Session:0:Played", received);
        Assert.Contains("app-events GameLaunched", received);
        Assert.Contains("app-events SessionStarted", received);
    }

    public void Dispose()
    {
        // Closing the listener makes the pending GetContextAsync throw, which is how the endless
        // loop in Serve comes to its end.
        _listener.Close();
        Directory.Delete(_dataDir, recursive: true);
    }

    private async Task Serve()
    {
        while (true)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (JsonDocument doc = await JsonDocument.ParseAsync(context.Request.InputStream))
            {
                string outbox = doc.RootElement.GetProperty("outbox").GetString()!;
                lock (_received)
                {
                    foreach (JsonElement e in doc.RootElement.GetProperty("events").EnumerateArray())
                    {
                        // A path wins over a name when an event has both. An event with neither is
                        // recorded as the outbox name and a space.
                        string what = e.TryGetProperty("path", out JsonElement path) ? path.GetString()!
                            : e.TryGetProperty("name", out JsonElement name) ? name.GetString()! : string.Empty;
                        _received.Add(outbox + " " + what);
                    }
                }
            }

            // The answer goes out after the events are recorded, so a delivery the program has
            // seen accepted is already in the list.
            context.Response.StatusCode = 200;
            context.Response.Close();
        }
    }
}
