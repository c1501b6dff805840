/*
 * Builds the Walker template straight from the content library, with no level opened, and checks
 * that the script's references lead to parts of the new object itself.
 */
using Ricochet.Engine.Physics;
using Ricochet.Game.Arena;

namespace Ricochet.Game.Tests.Levels;

public sealed class TemplateBuildTests
{
    [Fact]
    public void TemplateBuiltOnItsOwn_HasItsValuesAndReferences()
    {
        var library = GameScenes.LoadContent();
        var walker = library.BuildTemplate("Walker");
        M1_En script = walker.GetComponent<M1_En>()!;

        Assert.NotNull(script.rb);
        Assert.NotNull(script.anim);
        Assert.Same(walker.GetComponent<RigidBody>(), script.rb);
        Assert.True(script.newBody!.Transform.IsChildOf(walker.Transform));
        // Building alone does not put the object into a world.
        Assert.Null(walker.World);
    }
}
