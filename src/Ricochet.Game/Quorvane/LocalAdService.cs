namespace Ricochet.Game.Quorvane;

/// <summary>
/// The desktop game's ad service: there is no ad network, so it initialises at once and shows nothing. It opens no
/// connection. A handler that subscribes after it initialised hears of it at once, so the order of asking and
/// subscribing does not matter.
/// </summary>
public sealed class LocalAdService : IAdService
{
    private Action? _initialized;

    /// <summary>True once a key has been given.</summary>
    public bool IsConfigured { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Times <see cref="InitializeSdk"/> was asked.</summary>
    public int InitializeCount { get; private set; }

    public event Action? SdkInitialized
    {
        add
        {
            _initialized += value;
            if (IsInitialized)
            {
                value?.Invoke();
            }
        }

        remove => _initialized -= value;
    }

    public void SetSdkKey(AdKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        IsConfigured = true;
    }

    public void InitializeSdk()
    {
        InitializeCount++;
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        _initialized?.Invoke();
    }
}
