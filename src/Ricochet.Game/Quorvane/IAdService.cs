namespace Ricochet.Game.Quorvane;

/// <summary>The ad-mediation service the start-up bootstrap starts. Called on the main thread only.</summary>
public interface IAdService
{
    /// <summary>Gives the service its key, before it is asked to initialise.</summary>
    void SetSdkKey(AdKey key);

    /// <summary>Asks the service to initialise; <see cref="SdkInitialized"/> tells when it has.</summary>
    void InitializeSdk();

    /// <summary>Raised once the service is initialised.</summary>
    event Action? SdkInitialized;
}
