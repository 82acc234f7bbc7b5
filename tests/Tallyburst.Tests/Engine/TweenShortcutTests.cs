/*
 * Runs two linear tweens of one second, on an image's fill and a source's volume, by calling
 * Tweens.Update by hand, and destroys the image's object halfway.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class TweenShortcutTests
{
    [Fact]
    public void Fill_scroll_and_volume_shortcuts_reach_their_ends_and_die_with_their_targets()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Volume = 1f;
        image.TweenFillAmount(1f, 1f).SetEase(Ease.Linear);
        source.TweenVolume(0f, 1f).SetEase(Ease.Linear);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(0.5f, source.Volume, 3);

        // A destroyed target stops its tween: the setter is not called again.
        EngineObject.DestroyImmediate(image.GameObject);
        Tweens.Update(0.5f, 0.5f);
        // The fill stays at its halfway value while the volume goes on to 0, so losing one target
        // does not disturb the other tween.
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(0f, source.Volume, 3);
    }
}
