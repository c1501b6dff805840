using Ricochet.Engine.Hosting;
using Ricochet.Engine.Storage;

namespace Ricochet.Game.Quorvane;

/// <summary>The two services a run starts at load, with the configuration they start with.</summary>
public sealed class StartupServices(IAdService ads, ISocialService social, ServiceSettings settings)
{
    public IAdService Ads { get; } = ads;

    public ISocialService Social { get; } = social;

    public ServiceSettings Settings { get; } = settings;

    /// <summary>
    /// The local services, set up from the process environment and the settings file in the folder of the host's
    /// progress store. A store kept in memory (a test, a replay, a check) means no folder: no file is read or written.
    /// </summary>
    public static StartupServices For(GameHost host, Func<string, string?>? environment = null)
    {
        string? folder = host.Store is FileProgressStore file ? file.Folder : null;
        ServiceSettings settings = ServiceSettings.Read(folder, environment ?? Environment.GetEnvironmentVariable);
        return new StartupServices(new LocalAdService(), new LocalSocialService(settings.ActivationFile, host.Log.Warn), settings);
    }
}
