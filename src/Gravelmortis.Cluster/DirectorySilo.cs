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
    /// <param name="siloPort">0: a free one (and another, should some other process take it before the silo binds it).</param>
    public static async Task<DirectorySilo> StartAsync(string redis, IPAddress advertise, int siloPort = 0, int gatewayPort = 0, Action<string>? info = null, Action<string>? warning = null)
    {
        for (var attempt = 1; ; attempt++)
        {
            var (silo, gateway) = (siloPort == 0 ? FreeTcpPort(advertise) : siloPort, gatewayPort == 0 ? FreeTcpPort(advertise) : gatewayPort);
            var host = Build(redis, advertise, silo, gateway, info, warning);
            try
            {
                await host.StartAsync();
                return new DirectorySilo(host, advertise + ":" + silo);
            }
            catch (Exception e)
            {
                // A port taken meanwhile, or Redis unreachable: nothing of the half-started silo stays behind.
                host.Dispose();
                if (attempt == 5 || (siloPort != 0 && gatewayPort != 0) || !IsAddressInUse(e)) throw;
            }
        }
    }

    static IHost Build(string redis, IPAddress advertise, int siloPort, int gatewayPort, Action<string>? info, Action<string>? warning) =>
        Host.CreateDefaultBuilder()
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

    static bool IsAddressInUse(Exception e) =>
        e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
        || e.GetType().Name == "AddressInUseException"
        || (e.InnerException is { } inner && IsAddressInUse(inner));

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
