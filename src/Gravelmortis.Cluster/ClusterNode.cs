using System.Net;
using System.Net.Sockets;
using Gravelmortis.Server;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Gravelmortis.Cluster;

/// <summary>
/// A directory silo inside a room server process, joined to the cluster through Redis membership. Every
/// room server of the cluster hosts one, so the directory lives as long as any of them does.
/// </summary>
public sealed class ClusterNode : IAsyncDisposable
{
    public const string ClusterId = "gravelmortis";

    readonly IHost host;

    ClusterNode(IHost host, IRoomDirectory directory)
    {
        this.host = host;
        Directory = directory;
    }

    public IRoomDirectory Directory { get; }

    /// <param name="redis">"host:port" of the Redis server that keeps the membership table.</param>
    /// <param name="publicAddress">"host:port" clients use to reach this room server.</param>
    /// <param name="advertise">The address other silos reach this one at.</param>
    public static async Task<ClusterNode> StartAsync(string redis, string publicAddress, IPAddress advertise, int siloPort = 0, int gatewayPort = 0, Action<string>? log = null)
    {
        siloPort = siloPort == 0 ? FreeTcpPort(advertise) : siloPort;
        gatewayPort = gatewayPort == 0 ? FreeTcpPort(advertise) : gatewayPort;
        var serverId = advertise + ":" + siloPort;
        var builder = Host.CreateDefaultBuilder()
            .ConfigureLogging(logging =>
            {
                logging.ClearProviders();
                if (log != null) logging.AddProvider(new ClusterLogProvider(log));
                logging.SetMinimumLevel(LogLevel.Warning);
            })
            .UseOrleans(silo =>
            {
                silo.UseRedisClustering(options => options.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(redis));
                silo.Configure<ClusterOptions>(o => { o.ClusterId = ClusterId; o.ServiceId = ClusterId; });
                silo.ConfigureEndpoints(advertise, siloPort, gatewayPort, listenOnAnyHostAddress: false);
                // A silo that stops answering is declared dead within a few seconds, not the default quarter minute.
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                    o.TableRefreshTimeout = TimeSpan.FromSeconds(2);
                    o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                });
            });
        var host = builder.Build();
        try
        {
            await host.StartAsync();
        }
        catch
        {
            // A port taken meanwhile, or Redis unreachable: nothing of the half-started silo stays behind.
            host.Dispose();
            throw;
        }
        var grains = host.Services.GetRequiredService<IGrainFactory>();
        return new ClusterNode(host, new OrleansRoomDirectory(grains, serverId, publicAddress));
    }

    static int FreeTcpPort(IPAddress address)
    {
        var probe = new TcpListener(address, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await host.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            host.Dispose();
        }
    }
}
