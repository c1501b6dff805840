using Ricochet.Engine.Timing;

namespace Ricochet.Engine.Rendering;

/// <summary>A renderer that moves on its own each frame (trails, particles), late in the frame.</summary>
internal interface ITicking
{
    void Tick(GameClock clock);
}
