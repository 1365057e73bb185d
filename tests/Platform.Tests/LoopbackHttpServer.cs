using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Blushbox.Platform.Tests;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 at a free port: answers every GET with the current status and body.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private int _requests;

    public LoopbackHttpServer()
    {
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
    public int Status { get; set; } = 200;
    public string Body { get; set; } = "{}";

    /// <summary>False leaves the length out: the body then runs until the connection closes.</summary>
    public bool SendLength { get; set; } = true;

    /// <summary>When set, the server sends this many bytes of the body and then holds the connection open, silent.</summary>
    public int? StallAfterBytes { get; set; }
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>When set, sent as the Location header (with a redirect status).</summary>
    public string? Location { get; set; }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                var stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    var read = await stream.ReadAsync(buffer);
                    if (read == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                Interlocked.Increment(ref _requests);
                var body = Encoding.UTF8.GetBytes(Body);
                var length = SendLength ? $"Content-Length: {body.Length}\r\n" : "";
                if (Location != null) length += $"Location: {Location}\r\n";
                var head = $"HTTP/1.1 {Status} {(Status == 200 ? "OK" : "Failure")}\r\nContent-Type: application/json\r\n" +
                           $"{length}Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
                if (StallAfterBytes is { } sent)
                {
                    await stream.WriteAsync(body.AsMemory(0, Math.Min(sent, body.Length)));
                    await stream.FlushAsync();
                    try { await Task.Delay(Timeout.Infinite, _stop.Token); }
                    catch (OperationCanceledException) { return; }
                }
                await stream.WriteAsync(body);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
