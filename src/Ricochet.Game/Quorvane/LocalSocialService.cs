using System.Globalization;

namespace Ricochet.Game.Quorvane;

/// <summary>
/// The desktop game's analytics service: nothing is sent anywhere. When the player has opted in and the run keeps its
/// data in a folder, each app activation is one line (the UTC time) appended to <see cref="ActivationFile"/>; without
/// either, activations are only counted. It opens no connection.
/// </summary>
public sealed class LocalSocialService(string? activationFile, Action<string> warn) : ISocialService
{
    /// <summary>The file activations go to, or null when none is kept.</summary>
    public string? ActivationFile { get; } = activationFile;

    public bool IsInitialized { get; private set; }

    /// <summary>Activations reported in this run.</summary>
    public int Activations { get; private set; }

    public void Initialize(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp()
    {
        Activations++;
        if (ActivationFile is null)
        {
            return;
        }

        try
        {
            File.AppendAllText(ActivationFile, "app activation " + DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{ActivationFile}: the activation was not recorded: {e.Message}");
        }
    }
}
