using System.Numerics;
using Ricochet.Engine.Physics;
using Ricochet.Engine.Scene;
using Ricochet.Game.Ragdolls;
using Ricochet.Game.Tests.Gunner;

namespace Ricochet.Game.Tests.Ragdolls;

/// <summary>The feet's floor sensors of the shipped body: what counts as floor, for whom.</summary>
public sealed class FloorSensorTests
{
    [Theory]
    // Root tag of the body, tag of what it stands on, floor contacts expected, whether it stands.
    [InlineData("Enemy", "Floor", 2f, true)]
    [InlineData("Enemy", "Box", 0f, false)]
    [InlineData("Inno", "Box", 2f, true)]
    public void ACrateIsFloor_OnlyForAHostage(string body, string under, float contacts, bool stands)
    {
        var arena = new GunnerArena();
        var crate = new GameObject("Crate") { Tag = under };
        crate.Transform.LocalPosition = new Vector3(2f, GunnerArena.FloorTop + 0.25f, 3f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        arena.World.Add(crate);
        GameObject doll = GunnerArena.Template("Ragdoll");
        doll.Tag = body;
        doll.Transform.LocalPosition = new Vector3(2f, GunnerArena.FloorTop + 0.5f, 3f);
        arena.World.Add(doll);
        AnimatedRagdoll ragdoll = doll.GetComponent<AnimatedRagdoll>()!;
        ragdoll.enCurrentHealth = 10f;

        arena.RunSeconds(3f);

        Assert.Equal(contacts, ragdoll.floorT);
        Assert.Equal(stands, ragdoll.getUp);
        arena.AssertClean();
    }

    [Fact]
    public void ABodyAcrossTwoFloors_CountsBoth_AndLeavingOneKeepsItOnTheFloor()
    {
        var arena = new GunnerArena();
        En1Calm(arena, out AnimatedRagdoll body);
        arena.RunSeconds(2f);
        Assert.Equal(2f, body.floorT);

        // A second floor under the left foot only: three contacts; it goes away and two stay.
        Transform foot = body.ragdollPoses[2];
        var step = new GameObject("Step") { Tag = "Floor" };
        step.Transform.LocalPosition = new Vector3(foot.Position.X, GunnerArena.FloorTop, foot.Position.Z);
        step.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.02f, 0.3f);
        arena.World.Add(step);
        arena.Frames(3);
        Assert.Equal(3f, body.floorT);

        step.SetActive(false);
        arena.Frames(3);
        Assert.Equal(2f, body.floorT);
        Assert.True(body.getUp);
    }

    private static void En1Calm(GunnerArena arena, out AnimatedRagdoll body)
    {
        var gunman = arena.AddGunman(0f, 3f);
        gunman.Enabled = false;
        body = gunman.ar!;
    }
}
