/*
 * Checks how one-shot sounds become queued play requests, with no need to hear them. The tests
 * open a one-object scene on a headless host, then look at the audio system's pending queue, its
 * running total or its clip library. Requests stay in the queue until drained, so a test can read
 * them right after asking.
 */
using Ricochet.Engine.Audio;
using Ricochet.Engine.Hosting;
using Ricochet.Engine.Scene;

namespace Ricochet.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static (HeadlessHost, AudioSource) Open()
    {
        var h = new HeadlessHost();
        // Filled in by the scene callback, which has to run before Open returns for the source to
        // be handed back.
        AudioSource? source = null;
        h.Open("S", w =>
        {
            var rig = new GameObject("Main Camera");
            source = rig.AddComponent<AudioSource>();
            w.Add(rig);
        });
        return (h, source!);
    }

    /// <summary>
    /// The source's own volume is held to 0..1 while the scale may go above 1: 1.5 with 0.4 is
    /// heard as 0.4, but 0.8 with 2 as 1.6. A negative value on either side gives 0, and such a
    /// silent request is still queued.
    /// </summary>
    [Theory]
    // source volume, volume scale, volume heard
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.6f, 0.3f)]
    [InlineData(0.8f, 2f, 1.6f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 0.4f, 0.4f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.25f, -3f, 0f)]
    public void OneShot_PlaysAtTheScaleTimesTheSourceVolume(float sourceVolume, float scale, float heard)
    {
        (HeadlessHost h, AudioSource source) = Open();
        AudioClip clip = h.Host.Audio.Clips.Find("click2")!;
        source.Volume = sourceVolume;
        source.PlayOneShot(clip, scale);
        PlayRequest play = Assert.Single(h.Host.Audio.Pending);
        Assert.Same(clip, play.Clip);
        Assert.Equal(heard, play.Volume, 5);
        Assert.Equal(heard == 0f, play.IsSilent);
    }

    [Fact]
    public void SourceThatIsOffOrHidden_OrANullClip_PlaysNothing()
    {
        (HeadlessHost h, AudioSource source) = Open();
        AudioClip clip = EffectClips.Find("cut")!;
        source.Enabled = false;
        source.PlayOneShot(clip);
        // Each cause is undone before the next is tried, so every call is refused for one reason
        // alone.
        source.Enabled = true;
        source.GameObject.SetActive(false);
        source.PlayOneShot(clip);
        source.GameObject.SetActive(true);
        source.PlayOneShot(null);
        Assert.Empty(h.Host.Audio.Pending);
        Assert.Equal(0, h.Host.Audio.TotalRequests);
    }

    [Fact]
    public void Queue_KeepsRequestsInOrder_UntilDrained_AndStaysBoundedUndrained()
    {
        (HeadlessHost h, AudioSource source) = Open();
        AudioClip a = EffectClips.Find("click1")!, b = EffectClips.Find("click2")!;
        source.PlayOneShot(a);
        h.Step();
        source.PlayOneShot(b, 0.5f);
        var drained = new List<PlayRequest>();
        h.Host.Audio.Drain(drained);
        Assert.Equal([a, b], drained.Select(p => p.Clip));
        // Asked while the scene opened (before frame 1), then during frame 1.
        Assert.Equal([0L, 1L], drained.Select(p => p.Frame));
        Assert.Empty(h.Host.Audio.Pending);

        // The last index is QueueLimit + 9, which picks b only while QueueLimit is even; the final
        // assertion depends on that.
        for (int i = 0; i < AudioSystem.QueueLimit + 10; i++)
        {
            source.PlayOneShot(i % 2 == 0 ? a : b);
        }

        Assert.Equal(AudioSystem.QueueLimit, h.Host.Audio.Pending.Count);
        // The total also counts requests that have left the queue: the 2 drained above plus
        // QueueLimit + 10 from the loop.
        Assert.Equal(AudioSystem.QueueLimit + 12, h.Host.Audio.TotalRequests);
        // The oldest dropped out: the last request is the newest.
        Assert.Same(b, h.Host.Audio.Pending[^1].Clip);
    }

    [Fact]
    public void Library_FindsEffectClipsAndAddedOnes_ByExactName()
    {
        (HeadlessHost h, _) = Open();
        ClipLibrary clips = h.Host.Audio.Clips;
        Assert.Same(EffectClips.Find("wS"), clips.Find("wS"));
        Assert.Null(clips.Find("ws"));
        var extra = new AudioClip("ding", [0, 100, 0], 22050);
        clips.Add(extra);
        Assert.Same(extra, clips.Find("ding"));
    }
}
