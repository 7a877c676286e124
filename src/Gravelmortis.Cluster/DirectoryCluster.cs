using Microsoft.Extensions.Hosting;
using Orleans.Configuration;

namespace Gravelmortis.Cluster;

/// <summary>What the directory silos and the room servers that use them agree on: one cluster, its membership in one Redis.</summary>
static class DirectoryCluster
{
    public const string Id = "gravelmortis";

    public static void Name(ClusterOptions options)
    {
        options.ClusterId = Id;
        options.ServiceId = Id;
    }

    public static void Membership(Orleans.Clustering.Redis.RedisClusteringOptions options, string redis) =>
        options.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(redis);

    public static async ValueTask StopAsync(IHost host)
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
