namespace Ricochet.Engine.UI;

/// <summary>
/// A script that pauses and resumes the level (the level controller). The window's back key (Esc) reaches the
/// first live script of the scene that implements it, through <see cref="UiSystem.RequestBack"/>; the window losing
/// focus reaches it through <see cref="UiSystem.RequestPause"/>, which only ever pauses.
/// </summary>
public interface IPauseHandler
{
    /// <summary>True while the level is paused.</summary>
    bool IsPaused { get; }

    void Pause();

    void Resume();
}
