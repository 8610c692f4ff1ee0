using System.Net;
using System.Net.Sockets;
using Qor.Engine;

namespace Qor.Progress;

/// <summary>
/// What the results recorder and the synchronisation read from the game manager, which
/// implements it. The recorder asks <see cref="SaveManager.Player"/> when set, else the game
/// manager's instance, else a player 0 with a DNS connectivity check; the synchronisation is
/// given it when made (<see cref="QorProgressSync.Player"/>).
/// </summary>
public interface IQorPlayerContext
{
    /// <summary>`id` of the current player's row; 0 while no player is known.</summary>
    int UserID { get; }

    /// <summary>The current player's user name (lower case), or null while no player is known.</summary>
    string? UserName { get; }

    /// <summary>True when the network is there (a name look-up of the configured host succeeds).</summary>
    bool CheckForInternetConnection();

    /// <summary>The same check, made ready on the main thread, to run on another one.</summary>
    Func<bool> ConnectivityCheck() => CheckForInternetConnection;
}

/// <summary>The name look-up that tells whether the network is there.</summary>
public static class QorConnectivity
{
    /// <summary>How long a look-up may take; a resolver that does not answer by then counts as no network.</summary>
    public static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(2);

    /// <summary>True when the host name resolves to at least one address in time; any failure gives false.</summary>
    public static bool DnsTest(string host)
    {
        if (string.IsNullOrWhiteSpace(host)) return false;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(host);
            return lookup.Wait(LookupTimeout) && lookup.Result.Length > 0;
        }
        catch (AggregateException e) when (e.InnerException is SocketException or ArgumentException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}

/// <summary>Stands in for the game manager until it hands itself over: player 0, DNS check of a host.</summary>
internal sealed class DefaultPlayerContext(string connectivityHost) : IQorPlayerContext
{
    public int UserID => 0;
    public string? UserName => null;
    public bool CheckForInternetConnection() => QorConnectivity.DnsTest(connectivityHost);
}
