using System.Net;
using System.Net.Sockets;

namespace Lumo.Window.Tests.Support;

/// <summary>A listener on the loopback that takes every connection and closes it, counting them.</summary>
public sealed class Loopback : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    private int connections;

    public Loopback()
    {
        listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x.png";
        accepting = Accept();
    }

    public string Address { get; }

    /// <summary>Stops taking connections and tells how many were made: those taken and those still waiting.</summary>
    public int Connections()
    {
        stop.Cancel();
        try
        {
            accepting.Wait();
        }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException)
        {
            // The loop ends when told to stop.
        }

        return connections + (listener.Pending() ? 1 : 0);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    // A connection that is taken and closed at once fails its reader at once, instead of leaving it waiting.
    private async Task Accept()
    {
        while (true)
        {
            using var client = await listener.AcceptTcpClientAsync(stop.Token);
            connections++;
        }
    }
}
