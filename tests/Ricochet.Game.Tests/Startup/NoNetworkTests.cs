/*
 * Checks in two ways that starting the game opens no connection. One test reads the compiled game
 * and engine assemblies and looks for references to System.Net types. The other starts a headless
 * host with analytics switched on and a key supplied, runs it, and expects the event listener at
 * the bottom to have recorded nothing. That test then makes a loopback connection of its own, so
 * an empty record cannot come from a listener that hears nothing.
 */
using System.Diagnostics.Tracing;
using System.Net;
using System.Net.Sockets;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;
using Ricochet.Game.Quorvane;
using Ricochet.Game.Tests.Shipped;
using Bootstrap = Ricochet.Game.Quorvane.Quorvane;

namespace Ricochet.Game.Tests.Startup;

/// <summary>The start-up services open no connection: the game's code names no network type, and a run makes no connection.</summary>
public sealed class NoNetworkTests
{
    [Theory]
    [InlineData(typeof(Bootstrap))]
    [InlineData(typeof(GameHost))]
    public void TheGameAndEngineAssemblies_ReferenceNoNetworkType(Type inAssembly)
    {
        using FileStream file = File.OpenRead(inAssembly.Assembly.Location);
        // The metadata is read from the file on disk. Its type reference table holds the outside
        // types this assembly names itself, so network use inside a library it calls does not show
        // here; the run below covers that side.
        using var pe = new PEReader(file);
        MetadataReader md = pe.GetMetadataReader();
        var network = new List<string>();
        foreach (TypeReferenceHandle handle in md.TypeReferences)
        {
            TypeReference type = md.GetTypeReference(handle);
            string ns = md.GetString(type.Namespace);
            // The dot in the prefix keeps the match to whole namespace parts: System.Net.Sockets
            // matches, while a name such as System.Network would not.
            if (ns == "System.Net" || ns.StartsWith("System.Net.", StringComparison.Ordinal))
            {
                network.Add(ns + "." + md.GetString(type.Name));
            }
        }

        Assert.Empty(network);
    }

    [Fact]
    public void AConfiguredOptedInRun_MakesNoConnection_WhileAConnectionWouldBeSeen()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"ricochet-net-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ServiceSettings.FileName), "{\"analytics\": true}");
        // Created before the host and services, so that anything they start during set-up is
        // recorded too.
        using var watch = new NetworkWatch();
        try
        {
            var headless = new HeadlessHost(new GameHostOptions { Store = new FileProgressStore(folder), Log = new EngineLog { Sink = null } });
            // The lookup answers the key variable alone and gives null for other names, so the
            // result does not depend on the machine's environment.
            Bootstrap.InitializeOnLoad(headless.Host, StartupServices.For(headless.Host, n => n == ServiceSettings.KeyVariable ? BootstrapTests.Key : null));
            headless.Open(ShippedContent.Content.BuildList, 0);
            headless.Run(30);
            // Shows that the services really got to work; without it, an empty record could just
            // mean that they never started.
            Assert.True(File.Exists(Path.Combine(folder, ServiceSettings.ActivationFileName)));
            Assert.Empty(watch.Seen);

            // The watch itself works: a loopback connection made here shows up.
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            using (var client = new TcpClient())
            {
                client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
            }

            // The event may arrive a little after Connect returns, so the check polls for up to
            // two seconds.
            Assert.True(SpinWait.SpinUntil(() => !watch.Seen.IsEmpty, 2000), "the watch saw no loopback connection");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Connections, name look-ups and web requests started anywhere in this process while it lives.</summary>
    private sealed class NetworkWatch : EventListener
    {
        private static readonly HashSet<string> Sources = ["System.Net.Sockets", "System.Net.NameResolution", "System.Net.Http"];

        /// <summary>
        /// Must stay an initializer: the base constructor already calls OnEventSourceCreated for
        /// existing sources, and events can arrive before a constructor body here would run.
        /// </summary>
        public System.Collections.Concurrent.ConcurrentQueue<string> Seen { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (Sources.Contains(source.Name))
            {
                EnableEvents(source, EventLevel.Informational);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is { } name && (name.StartsWith("Connect", StringComparison.Ordinal) || name.StartsWith("Accept", StringComparison.Ordinal)
                || name.StartsWith("Resolution", StringComparison.Ordinal) || name.StartsWith("Request", StringComparison.Ordinal)))
            {
                Seen.Enqueue($"{e.EventSource.Name}/{name}");
            }
        }
    }
}
