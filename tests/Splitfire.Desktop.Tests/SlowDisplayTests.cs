using System.Diagnostics;
using System.Net.Sockets;
using Splitfire.Desktop.Tests.Support;
using Splitfire.Testing;

namespace Splitfire.Desktop.Tests;

/// <summary>
/// A display that answers is never refused, however slowly it answers or if it turns the first
/// connection away (a busy machine does both): the game is started on a display of its own that
/// relays to the test display, holding back or dropping the first connection.
/// </summary>
public class SlowDisplayTests
{
    // how the relay treats the first connection; the later ones go straight through
    [WindowTheory]
    [InlineData("held 6 s before it is answered")]
    [InlineData("closed at once")]
    public void The_game_opens_its_window_on_a_display_that_answers_late(string first)
    {
        using var dir = new TempDir();
        using var relay = new DisplayRelay(Display.Name, first.StartsWith("held", StringComparison.Ordinal) ? TimeSpan.FromSeconds(6) : null);

        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = dir.Path };
        foreach (var a in new[] { GameProcess.Dll, "--frames", "5", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = relay.Name;
        var run = ChildProcess.RunToEnd(psi, Patience.Limit);

        Assert.True(run.ExitCode == 0, $"a first connection {first}: exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(relay.Connections >= 2, $"the game should have come back after the first connection ({relay.Connections} made)");
    }

    /// <summary>An X display of its own (a socket under /tmp/.X11-unix) that relays to another.</summary>
    private sealed class DisplayRelay : IDisposable
    {
        private readonly Socket _listener;
        private readonly string _path;
        private readonly string _target;
        private readonly TimeSpan? _holdFirst;
        private readonly CancellationTokenSource _stop = new();
        private int _connections;

        public DisplayRelay(string display, TimeSpan? holdFirst)
        {
            _target = $"/tmp/.X11-unix/X{display.TrimStart(':').Split('.')[0]}";
            _holdFirst = holdFirst;
            for (var n = 170; ; n++)
            {
                _path = $"/tmp/.X11-unix/X{n}";
                if (File.Exists(_path) || File.Exists($"/tmp/.X{n}-lock")) continue;
                Name = $":{n}";
                break;
            }
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint(_path));
            _listener.Listen(16);
            _ = Task.Run(AcceptAll);
        }

        public string Name { get; }

        public int Connections => Volatile.Read(ref _connections);

        private async Task AcceptAll()
        {
            while (!_stop.IsCancellationRequested)
            {
                Socket client;
                try { client = await _listener.AcceptAsync(_stop.Token); }
                catch (Exception) { return; }
                var first = Interlocked.Increment(ref _connections) == 1;
                _ = Task.Run(() => Relay(client, first));
            }
        }

        private async Task Relay(Socket client, bool first)
        {
            using (client)
            {
                if (first && _holdFirst is null) return; // turned away
                if (first) await Task.Delay(_holdFirst!.Value);
                using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint(_target));
                using var a = new NetworkStream(client);
                using var b = new NetworkStream(server);
                try { await Task.WhenAny(a.CopyToAsync(b, _stop.Token), b.CopyToAsync(a, _stop.Token)); }
                catch (Exception) { }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Dispose();
            File.Delete(_path);
        }
    }
}
