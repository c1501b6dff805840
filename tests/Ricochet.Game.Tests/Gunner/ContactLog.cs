using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;

namespace Ricochet.Game.Tests.Gunner;

/// <summary>A test's ear on an object: every collision that starts there, with the other body's velocity at that moment.</summary>
internal sealed class ContactLog : Script
{
    public List<(GameObject Other, Vector3 Point, Vector3 OtherVelocity, long Frame)> Entries { get; } = [];

    protected override void OnCollisionEnter(in Contact contact) =>
        Entries.Add((contact.GameObject, contact.Point, contact.Body?.Velocity ?? Vector3.Zero, Time.FrameCount));
}
