namespace Ardent.Engine.Net;

/// <summary>
/// One echo request to an address, started by construction; <see cref="Time"/> is the round
/// trip in milliseconds once <see cref="IsDone"/>, or -1 when there was no answer.
/// </summary>
public sealed class Ping : IDisposable
{
    private readonly System.Net.NetworkInformation.Ping _ping = new();
    private volatile bool _isDone;
    private volatile int _time = -1;

    public Ping(string address, int timeoutMilliseconds = 2000)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        Ip = address;
        _ = Run(address, timeoutMilliseconds);
    }

    private async Task Run(string address, int timeout)
    {
        try
        {
            var reply = await _ping.SendPingAsync(address, timeout).ConfigureAwait(false);
            if (reply.Status == System.Net.NetworkInformation.IPStatus.Success)
                _time = (int)reply.RoundtripTime;
        }
        catch (Exception ex) when (ex is System.Net.NetworkInformation.PingException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            Log.Warning("Ping " + address + ": " + ex.Message);
        }
        finally
        {
            _isDone = true;
        }
    }

    public string Ip { get; }
    public bool IsDone => _isDone;
    public int Time => _time;

    public void Dispose() => _ping.Dispose();
}
