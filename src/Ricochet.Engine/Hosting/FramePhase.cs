namespace Ricochet.Engine.Hosting;

/// <summary>Points in the frame where engine systems (UI, animation, effects) hook in.</summary>
public enum FramePhase
{
    /// <summary>After the pointer was sampled, before any physics step (UI controls see presses here).</summary>
    AfterInput,

    /// <summary>After the physics-step callbacks of one step, just before the world step.</summary>
    BeforeWorldStep,

    /// <summary>After one world step and its contact callbacks, before step-waiting routines resume.</summary>
    AfterPhysicsStep,

    /// <summary>After the frame callbacks, before routines resume (animators, cross-fades, particles).</summary>
    AfterFrameCallbacks,

    /// <summary>After routines resumed, before end-of-frame destroys.</summary>
    LateFrame,

    /// <summary>After destroys and any scene load: the frame is complete.</summary>
    EndOfFrame,
}
