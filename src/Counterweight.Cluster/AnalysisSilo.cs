using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;

namespace Counterweight.Cluster;

/// <summary>
/// Starts a silo of the analysis cluster in this process: embedded (a cluster of one on this machine's loopback,
/// nothing to start by hand) or joining the silos of a <see cref="Membership"/>. Every silo plays the shards it
/// takes on the runner <paramref name="players"/> makes (its worker processes).
/// </summary>
public static class AnalysisSilo
{
    public const string ClusterId = "counterweight-analysis";
    public const string ServiceId = "counterweight";

    public static IHost Start(Membership? membership, Func<IJobRunner> players)
    {
        var host = new HostBuilder()
            .UseOrleans(silo =>
            {
                // Ports of our own choosing: several silos (and other analyses) may run on one machine.
                int siloPort = FreePort(), gatewayPort = FreePort();
                if (membership == null) silo.UseLocalhostClustering(siloPort, gatewayPort, serviceId: ServiceId, clusterId: ClusterId);
                else
                {
                    silo.Configure<ClusterOptions>(o => { o.ClusterId = ClusterId; o.ServiceId = ServiceId; });
                    silo.ConfigureEndpoints(siloPort, gatewayPort);
                    if (membership.Kind == Membership.Redis) silo.UseRedisClustering(membership.Connection);
                    else silo.UseAdoNetClustering(o => { o.Invariant = "Npgsql"; o.ConnectionString = membership.Connection; });
                }
                AddPlayers(silo.Services, players);
            })
            .Build();
        host.Start();
        return host;
    }

    /// <summary>What a silo needs to play shards: the runner it feeds them to and the loop that takes them.</summary>
    public static void AddPlayers(IServiceCollection services, Func<IJobRunner> players)
    {
        services.AddSingleton(new ShardPlayers(players));
        services.AddHostedService<ShardWorker>();
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Any, 0);
        l.Start();
        try { return ((IPEndPoint)l.LocalEndpoint).Port; }
        finally { l.Stop(); }
    }
}
