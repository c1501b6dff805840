using System.Numerics;

namespace Ricochet.Desktop.Tests.Regression;

/// <summary>
/// Switching to another program while aiming threw the hero at once: the windowing layer releases every held
/// button when the window loses focus. Now the aim is dropped and the game pauses, and stays paused on return.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FocusLossThrowTests
{
    [PrivateWindowFact]
    public void FocusLostMidDrag_ThrowsNothing_AndLeavesTheGamePaused()
    {
        using PlayWindow play = PlayWindow.Open(540, 960);
        Assert.True(play.RunUntil(() => play.Ui.beginTouch!.ActiveInHierarchy, 200), "the begin prompt never showed");
        play.Key(0x20);
        Assert.True(play.Hero.begin, "Space did not begin the level");

        // Press mid-screen and drag up and right: the hero aims in slow motion.
        play.MoveTo(new Vector2(270f, 400f));
        play.X.Button(true);
        play.Frames(2);
        for (int i = 1; i <= 4; i++)
        {
            play.MoveTo(new Vector2(270f + 15f * i, 400f + 30f * i));
        }

        Assert.True(play.Hero.lr_1!.PositionCount > 0, "the drag did not aim");
        Assert.Equal(0, play.Hero.chakramCounter);

        play.X.FocusElsewhere();
        play.Frames(4);
        Assert.Equal(0, play.Hero.chakramCounter);
        Assert.False(play.Hero.fly, "the hero was thrown");
        Assert.True(play.Ui.stop, "losing focus did not pause");
        Assert.True(play.Ui.pausePanel!.ActiveSelf);
        Assert.Equal(0, play.Hero.lr_1.PositionCount);

        // The button comes up away from the game, and focus comes back: still paused, still no throw.
        play.X.Button(false);
        play.Frames(10);
        play.X.Focus(play.Id);
        play.Frames(20);
        Assert.True(play.Ui.stop, "coming back resumed by itself");
        Assert.Equal(0, play.Hero.chakramCounter);
    }
}
