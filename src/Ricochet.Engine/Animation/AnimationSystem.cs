using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Animation;

/// <summary>
/// The live animators of one host, ticked once a frame after the frame callbacks with the frame's scaled time,
/// in the order they came alive.
/// </summary>
public sealed class AnimationSystem
{
    private readonly GameHost _host;
    private readonly List<Animator?> _animators = [];
    private bool _ticking;
    private int _holes;

    internal AnimationSystem(GameHost host)
    {
        _host = host;
        host.AddHook(FramePhase.AfterFrameCallbacks, Tick);
    }

    /// <summary>Animators taking part in the world.</summary>
    public int Count => _animators.Count - _holes;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator)
    {
        int i = _animators.IndexOf(animator);
        if (i < 0)
        {
            return;
        }

        if (_ticking)
        {
            // An event hid or destroyed an animator mid-tick; close the gap afterwards.
            _animators[i] = null;
            _holes++;
        }
        else
        {
            _animators.RemoveAt(i);
        }
    }

    private void Tick()
    {
        float dt = _host.Clock.FrameDeltaTime;
        _ticking = true;
        try
        {
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                if (_animators[i] is { IsLive: true } a)
                {
                    a.Tick(dt);
                }
            }
        }
        finally
        {
            _ticking = false;
        }

        if (_holes > 0)
        {
            _animators.RemoveAll(static a => a is null);
            _holes = 0;
        }
    }
}
