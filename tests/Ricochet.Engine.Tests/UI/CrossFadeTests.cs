/*
 * Checks how an image's alpha moves under CrossFadeAlpha: how long a fade lasts, what replaces or
 * stops it, and how the result reaches the drawn colour. Open builds a canvas with one image, and
 * the tests step the host and read Alpha and IsFading. The call that starts a fade already applies
 * one frame's share, so the frame counts here include the call itself.
 */
using System.Numerics;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.UI;

namespace Ricochet.Engine.Tests.UI;

public sealed class CrossFadeTests
{
    private static (HeadlessHost, UiImage) Open()
    {
        UiImage? image = null;
        (HeadlessHost h, _) = UiScene.Open((canvas, _) => image = UiScene.Image(canvas, "Bar", Vector2.Zero, new Vector2(100f, 20f)));
        return (h, image!);
    }

    /// <summary>
    /// Frames are seconds / (scale / 60): 0.25 s at scale 0.06 gains 0.001 s a frame and takes 250.
    /// Ignoring the scale, it takes 15 even with time stopped.
    /// </summary>
    [Theory]
    // time scale, seconds, ignore time scale, frames (at 60 a second) until the fade is over; -1 = never in 600
    [InlineData(1f, 0.25f, false, 15)]
    [InlineData(0.5f, 0.25f, false, 30)]
    [InlineData(0.06f, 0.25f, false, 250)]
    [InlineData(0f, 0.25f, false, -1)]
    [InlineData(0f, 0.25f, true, 15)]
    [InlineData(0.06f, 1f, true, 60)]
    public void FadeOut_TakesItsDuration_InScaledOrRealTime(float timeScale, float seconds, bool unscaled, int frames)
    {
        (HeadlessHost h, UiImage image) = Open();
        h.Host.Clock.TimeScale = timeScale;
        // A frame must have run first, because the fade's opening share uses that frame's time.
        h.Step();
        image.CrossFadeAlpha(0f, seconds, unscaled);
        // The first share is taken at once, with the frame's own time.
        Assert.True(image.Alpha < 1f || (timeScale == 0f && !unscaled));
        // Starts at 1 for the share taken by the call. The 600 limit ends the loop for the fade
        // that never moves.
        int taken = 1;
        while (image.IsFading && taken < 600)
        {
            h.Step();
            taken++;
        }

        if (frames < 0)
        {
            Assert.True(image.IsFading);
            Assert.Equal(1f, image.Alpha);
        }
        else
        {
            Assert.InRange(taken, frames - 1, frames + 1);
            Assert.Equal(0f, image.Alpha);
        }
    }

    [Fact]
    public void HalfwayThroughAFade_TheAlphaIsHalfway()
    {
        (HeadlessHost h, UiImage image) = Open();
        h.Step();
        image.CrossFadeAlpha(0f, 1f, false);
        // 29 frames, since the call above was the first of the 30.
        h.Run(29);
        // 30 frames of 1/60 s: half a second of a one-second fade.
        Assert.Equal(0.5f, image.Alpha, 2);
    }

    [Fact]
    public void ZeroDuration_SetsAtOnce_AndANewFadeReplacesTheRunningOne()
    {
        (HeadlessHost h, UiImage image) = Open();
        image.CrossFadeAlpha(0f, 0f, false);
        Assert.Equal(0f, image.Alpha);
        Assert.False(image.IsFading);

        h.Step();
        image.CrossFadeAlpha(1f, 0f, false);
        // Started in the same frame as the instant set to 1. With the call's own share, 11/60 s of
        // 0.5 s has passed after ten frames, so alpha is near 0.63.
        image.CrossFadeAlpha(0f, 0.5f, false);
        h.Run(10);
        float midway = image.Alpha;
        Assert.InRange(midway, 0.1f, 0.9f);
        // Showing at once again (the bar's "hit" step) stops the fade-out where a new one starts.
        image.CrossFadeAlpha(1f, 0f, false);
        // Twice the length of the replaced fade, so any remainder of it would show as an alpha
        // below 1.
        h.Run(60);
        Assert.Equal(1f, image.Alpha);
    }

    [Fact]
    public void FadeOnAHiddenObject_JumpsToTheEnd_AndHidingMidFadeFreezesIt()
    {
        (HeadlessHost h, UiImage image) = Open();
        h.Step();
        image.GameObject.SetActive(false);
        // A hidden object gets no gradual fade, so the target is set at once in spite of the
        // one-second duration.
        image.CrossFadeAlpha(0.2f, 1f, false);
        Assert.Equal(0.2f, image.Alpha);

        image.GameObject.SetActive(true);
        image.CrossFadeAlpha(1f, 1f, false);
        h.Run(10);
        // About 0.35: eleven shares of 1/60 on the way from 0.2 to 1. Hiding ends the fade there,
        // without a jump to 1.
        float frozen = image.Alpha;
        image.GameObject.SetActive(false);
        h.Run(60);
        Assert.Equal(frozen, image.Alpha);
        Assert.False(image.IsFading);
    }

    [Fact]
    public void FadedAlpha_MultipliesTheDrawnColour()
    {
        (HeadlessHost h, UiImage image) = Open();
        image.Color = new Ricochet.Engine.Rendering.Color(1f, 0f, 0f, 0.8f);
        image.CrossFadeAlpha(0.5f, 0f, false);
        var list = new UiDrawList();
        h.Host.Ui.BuildDrawList(list);
        // 0.8 of the colour times 0.5 of the fade.
        Assert.Equal(0.4f, list.Items[0].Color.A, 4);
        image.CrossFadeAlpha(0f, 0f, false);
        h.Host.Ui.BuildDrawList(list);
        // A fully faded image adds no item. The list is reused, so this also needs BuildDrawList
        // to drop what the earlier call put in.
        Assert.Empty(list.Items);
    }
}
