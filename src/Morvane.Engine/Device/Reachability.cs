using System.Net.NetworkInformation;

namespace Morvane.Engine;

public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }

/// <summary>Whether the internet can be reached.</summary>
public interface IReachability
{
    /// <summary>A quick local answer (is any network up), without a request.</summary>
    NetworkReachability internetReachability { get; }

    /// <summary>Requests the configured address once; <paramref name="done"/> gets the answer on the main loop.</summary>
    void Check(Action<bool> done);
}

/// <summary>Always reachable: for tests and for settings that run without a network.</summary>
public sealed class StubReachability(World world, bool reachable = true) : IReachability
{
    public bool Reachable { get; set; } = reachable;
    public int Checks { get; private set; }
    public NetworkReachability internetReachability => Reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public void Check(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Checks++;
        bool answer = Reachable;
        world.Post(() => done(answer));
    }
}

/// <summary>
/// Asks a configured web address (a setting) with a timeout: any success status means reachable; an
/// error, an error status or the timeout means not. No retry. The address is never logged.
/// </summary>
public sealed class WebReachability : IReachability
{
    static readonly HttpClient Shared = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    readonly World world;
    readonly Uri address;
    readonly HttpClient client;

    public TimeSpan Timeout { get; }

    public WebReachability(World world, Uri address, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The reachability address must be an absolute http or https address.", nameof(address));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        this.world = world;
        this.address = address;
        Timeout = timeout;
        client = handler == null ? Shared : new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public NetworkReachability internetReachability
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    public void Check(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = Task.Run(async () =>
        {
            bool ok = await Ask().ConfigureAwait(false);
            world.Post(() => done(ok));
        });
    }

    async Task<bool> Ask()
    {
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return true;
            world.Log.Debug($"Reachability check: the server answered {(int)response.StatusCode}.");
            return false;
        }
        catch (OperationCanceledException)
        {
            world.Log.Debug($"Reachability check: no answer within {Timeout.TotalSeconds:0.###} s.");
            return false;
        }
        catch (HttpRequestException e)
        {
            // The exception text can name the host, so only its kind is logged.
            world.Log.Debug($"Reachability check failed ({e.HttpRequestError}).");
            return false;
        }
    }
}
