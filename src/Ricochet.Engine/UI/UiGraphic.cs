using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Rendering;
using Ricochet.Engine.Scene;
using Ricochet.Engine.Timing;

namespace Ricochet.Engine.UI;

/// <summary>
/// Something a canvas draws: an image, a label, a joystick. Its rectangle comes from the <see cref="UiRect"/> on
/// its object (100 x 100 around the object without one). Besides its colour it has an opacity, <see cref="Alpha"/>,
/// that <see cref="CrossFadeAlpha"/> moves over time.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private float _alpha = 1f;
    [NotCopied] private UiRect? _rect;
    [NotCopied] private float _fadeFrom;
    [NotCopied] private float _fadeTo;
    [NotCopied] private float _fadeDuration;
    [NotCopied] private float _fadeElapsed;
    [NotCopied] private bool _fadeUnscaled;
    [NotCopied] private long _fadeFrame;
    [NotCopied] private bool _fading;

    /// <summary>Set while the UI system holds this graphic in its list of fades.</summary>
    [NotCopied] internal bool InFadeList;

    /// <summary>Tint of the graphic; its alpha multiplies <see cref="Alpha"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (and so hides what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Opacity of the graphic, 0 to 1, apart from its colour; cross-fades move it.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            _fading = false;
            _alpha = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsFading => _fading;

    /// <summary>The object's layout, if it has one.</summary>
    public UiRect? Rect => _rect ??= GameObject.GetComponent<UiRect>();

    /// <summary>Bottom-left of the graphic's rectangle in local space.</summary>
    public Vector2 RectMin => Rect?.Min ?? new Vector2(-50f, -50f);

    /// <summary>Size of the graphic's rectangle in local units.</summary>
    public Vector2 RectSize => Rect?.Size ?? new Vector2(100f, 100f);

    /// <summary>
    /// Moves <see cref="Alpha"/> to <paramref name="alpha"/> over <paramref name="duration"/> seconds of scaled time
    /// (real time with <paramref name="ignoreTimeScale"/>); 0 or less sets it at once. The first share of the way
    /// is taken at once, with this frame's time; the fade then advances after each frame's callbacks. A new fade
    /// replaces a running one. On a hidden object the alpha jumps to the end at once.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        _fading = false;
        if (_alpha == alpha)
        {
            return;
        }

        GameHost? host = Host;
        if (duration <= 0f || host is null || !GameObject.ActiveInHierarchy)
        {
            _alpha = alpha;
            return;
        }

        _fadeFrom = _alpha;
        _fadeTo = alpha;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeUnscaled = ignoreTimeScale;
        _fading = true;
        GameClock clock = host.Clock;
        _fadeFrame = clock.FrameCount;
        Advance(ignoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
        if (_fading)
        {
            host.Ui.TrackFade(this);
        }
    }

    /// <summary>One frame of a running fade; false once it is over (or was dropped).</summary>
    internal bool TickFade(GameClock clock)
    {
        if (!_fading)
        {
            return false;
        }

        if (!GameObject.ActiveInHierarchy || GameObject.IsDestroyed)
        {
            // A hidden graphic's fade stops where it is.
            _fading = false;
            return false;
        }

        if (clock.FrameCount == _fadeFrame)
        {
            return true;
        }

        Advance(_fadeUnscaled ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        return _fading;
    }

    private void Advance(float dt)
    {
        _fadeElapsed += dt;
        float t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
        _alpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f)
        {
            _alpha = _fadeTo;
            _fading = false;
        }
    }
}
