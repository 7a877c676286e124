using Gravelmortis.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;

namespace Gravelmortis.Cluster;

/// <summary>
/// A room server's way into the directory: a client of the directory silos, found through the cluster's
/// Redis. It is no member of the cluster, so a room server that dies costs the directory nothing but its
/// own heartbeats; when the silo it talks through dies, it goes on through another.
/// </summary>
public sealed class DirectoryClient : IAsyncDisposable
{
    /// <summary>A directory call that gets no answer in this time fails (and the server goes on without it).</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(3);

    readonly IHost host;

    DirectoryClient(IHost host, IRoomDirectory directory)
    {
        this.host = host;
        Directory = directory;
    }

    public IRoomDirectory Directory { get; }

    /// <param name="redis">"host:port" of the cluster's Redis.</param>
    /// <param name="publicAddress">"host:port" clients use to reach this room server; also its name in the directory.</param>
    /// <param name="connectTimeout">How long to wait for a directory silo to answer before giving up.</param>
    public static async Task<DirectoryClient> StartAsync(string redis, string publicAddress, TimeSpan connectTimeout, Action<string>? info = null, Action<string>? warning = null)
    {
        var giveUp = DateTime.UtcNow + connectTimeout;
        var waiting = false;
        var host = Host.CreateDefaultBuilder()
            .ConfigureLogging(logging => ClusterLogProvider.Use(logging, info, warning))
            .UseOrleansClient(client =>
            {
                client.UseRedisClustering(options => DirectoryCluster.Membership(options, redis));
                client.Configure<ClusterOptions>(DirectoryCluster.Name);
                // A silo that comes (back) is used within a second, and a dead one costs a call at most its timeout.
                client.Configure<GatewayOptions>(o => o.GatewayListRefreshPeriod = TimeSpan.FromSeconds(1));
                client.Configure<ClientMessagingOptions>(o => o.ResponseTimeout = CallTimeout);
                client.UseConnectionRetryFilter(async (exception, cancel) =>
                {
                    if (DateTime.UtcNow > giveUp) return false;
                    if (!waiting) info?.Invoke("room directory: no directory silo answers yet (" + exception.GetBaseException().Message + "); trying again");
                    waiting = true;
                    await Task.Delay(TimeSpan.FromSeconds(0.5), cancel);
                    return true;
                });
            })
            .Build();
        try
        {
            await host.StartAsync();
        }
        catch
        {
            host.Dispose();
            throw;
        }
        var grains = host.Services.GetRequiredService<IGrainFactory>();
        return new DirectoryClient(host, new OrleansRoomDirectory(grains, publicAddress, publicAddress));
    }

    public ValueTask DisposeAsync() => DirectoryCluster.StopAsync(host);
}
