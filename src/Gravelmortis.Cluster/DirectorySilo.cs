using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;

namespace Gravelmortis.Cluster;

/// <summary>
/// A silo of the room directory ("gravelmortis directory"): it holds the directory grains and lets room
/// servers in through its gateway. Two or more of them share the directory; when one dies, the others
/// take its grains over and the room servers' heartbeats fill them again.
/// </summary>
public sealed class DirectorySilo : IAsyncDisposable
{
    readonly IHost host;

    DirectorySilo(IHost host, string address)
    {
        this.host = host;
        Address = address;
    }

    /// <summary>"address:silo port" as the other silos reach it.</summary>
    public string Address { get; }

    /// <param name="redis">"host:port" of the Redis server that keeps the membership table.</param>
    /// <param name="advertise">The address other silos and the room servers reach this one at.</param>
    public static async Task<DirectorySilo> StartAsync(string redis, IPAddress advertise, int siloPort = 0, int gatewayPort = 0, Action<string>? info = null, Action<string>? warning = null)
    {
        siloPort = siloPort == 0 ? FreeTcpPort(advertise) : siloPort;
        gatewayPort = gatewayPort == 0 ? FreeTcpPort(advertise) : gatewayPort;
        var host = Host.CreateDefaultBuilder()
            .ConfigureLogging(logging => ClusterLogProvider.Use(logging, info, warning))
            .UseOrleans(silo =>
            {
                silo.UseRedisClustering(options => DirectoryCluster.Membership(options, redis));
                silo.Configure<ClusterOptions>(DirectoryCluster.Name);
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
            })
            .Build();
        await host.StartAsync();
        return new DirectorySilo(host, advertise + ":" + siloPort);
    }

    static int FreeTcpPort(IPAddress address)
    {
        var probe = new TcpListener(address, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public ValueTask DisposeAsync() => DirectoryCluster.StopAsync(host);
}
