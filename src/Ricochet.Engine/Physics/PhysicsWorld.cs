using Ricochet.Engine.Hosting;

namespace Ricochet.Engine.Physics;

/// <summary>The physics of one host. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>Runs one world step of <paramref name="dt"/> seconds; contact events are queued, not sent.</summary>
    internal void Step(float dt)
    {
    }

    /// <summary>Sends the contact events queued by the last step.</summary>
    internal void DispatchContacts()
    {
    }

    /// <summary>Drops every body and constraint (scene unload).</summary>
    internal void Clear()
    {
    }
}
