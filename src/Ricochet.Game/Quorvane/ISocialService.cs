namespace Ricochet.Game.Quorvane;

/// <summary>The social-analytics service the start-up bootstrap starts. Called on the main thread only.</summary>
public interface ISocialService
{
    /// <summary>True once the service has initialised.</summary>
    bool IsInitialized { get; }

    /// <summary>Asks the service to initialise and calls <paramref name="onInitialized"/> when it is done, whether or not it succeeded.</summary>
    void Initialize(Action onInitialized);

    /// <summary>Reports that the game was opened.</summary>
    void ActivateApp();
}
