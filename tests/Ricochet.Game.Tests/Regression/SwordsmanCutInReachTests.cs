using System.Numerics;
using Ricochet.Game.Arena;
using Ricochet.Game.Tests.Stage;

namespace Ricochet.Game.Tests.Regression;

/// <summary>
/// A swordsman cut while the hero was within his reach went through his punch for one frame on the way to his death,
/// after his sword (the grip it hangs on) had been thrown, and the animator warned of a missing track target.
/// </summary>
public sealed class SwordsmanCutInReachTests
{
    [Theory]
    [InlineData(4f)]
    [InlineData(4.6f)]
    [InlineData(5.2f)]
    public void ASwordsmanCutAsTheBladeComesInReach_GoesStraightToHisDeath_WithoutWarnings(float ahead)
    {
        M1_En swordsman = null!;
        var arena = new StageArena(populate: a =>
        {
            swordsman = a.Place<M1_En>("WalkerSword", a.HeroAt + new Vector3(0f, 0.2f, ahead), yaw: 180f, tune: w => w.GetComponent<M1_En>()!.walkSpeed = 0f);
            a.Place("Walker", new Vector3(5f, -4f, 9f), tune: w => w.GetComponent<M1_En>()!.walkSpeed = 0f);
        }).Begin();
        arena.Frames(3);
        Assert.False(swordsman.anim!.GetBool("Fist"), "the hero starts out of his reach");

        arena.Throw(0f, 1f);
        Assert.True(arena.RunUntil(() => swordsman.popOnce, 30), "the throw never cut him");
        arena.Frames(10);

        arena.AssertClean();
    }
}
