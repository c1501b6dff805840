using Ricochet.Engine.Animation;

namespace Ricochet.Engine.Hosting;

public sealed partial class GameHost
{
    private AnimationSystem? _animation;

    /// <summary>The host's animators; made (and hooked into the frame) when the first animator comes alive.</summary>
    public AnimationSystem Animation => _animation ??= new AnimationSystem(this);
}
