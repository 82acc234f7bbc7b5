/*
 * Drives the static PlayRecorder through a HeadlessHost: reports made while it is off are dropped,
 * a full ring keeps the newest entries, and neither the switch nor the entries pass from one host
 * to the next.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class PlayRecorderTests
{
    [Fact]
    public void It_hears_nothing_until_switched_on_and_keeps_the_newest_when_the_ring_wraps()
    {
        using var host = new HeadlessHost();
        PlayRecorder.Report(PlayKind.Sound, "before");
        Assert.Empty(PlayRecorder.Since());

        PlayRecorder.Enabled = true;
        host.Step(3);
        // Ten reports more than the ring holds push out p0 to p9, so p10 becomes the oldest one
        // kept.
        for (int i = 0; i < PlayRecorder.CAPACITY + 10; i++) PlayRecorder.Report(PlayKind.PoolTake, "p" + i);
        var kept = PlayRecorder.Since();
        Assert.Equal(PlayRecorder.CAPACITY, kept.Count);
        Assert.Equal("p10", kept[0].Name);
        Assert.Equal("p" + (PlayRecorder.CAPACITY + 9), kept[^1].Name);
        Assert.Equal(3 / 60.0, kept[0].Time, 4);

        // Total serves as a bookmark here: Since(mark) skips the full ring's older entries.
        long mark = PlayRecorder.Total;
        PlayRecorder.Report(PlayKind.Sound, "after");
        Assert.Equal(new[] { "after" }, PlayRecorder.Since(mark).Select(r => r.Name));
    }

    [Fact]
    public void A_new_host_switches_it_off_and_forgets()
    {
        using (new HeadlessHost())
        {
            PlayRecorder.Enabled = true;
            PlayRecorder.Report(PlayKind.Sound, "old");
        }
        using var host = new HeadlessHost();
        Assert.False(PlayRecorder.Enabled);
        Assert.Empty(PlayRecorder.Since());
    }
}
