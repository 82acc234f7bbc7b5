/*
 * Tests the helpers for fading, tween streams, click streams, sprites and hit tests against small
 * scenes built in a HeadlessHost. A test builds its nodes with Add, moves time on with Step or
 * RunFor, and then reads the state of the components. The window test goes through WindowTestKit
 * and its host instead. Nothing moves between those calls, so a fade or tween is seen part-way by
 * running less than its length.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Tallyburst.Tests.Data;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class ExtensionHelperTests
{
    /// <summary>
    /// The node is parented before the component is added, so the component starts its life already
    /// under the parent.
    /// </summary>
    private static T Add<T>(GameObject parent, string name, string tag = "Untagged") where T : Component, new()
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(parent.Transform);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The colour is replaced as a whole, keeping its red, green and blue, so that only the alpha
    /// changes.
    /// </summary>
    private static void SetAlpha(Graphic g, float a) { var c = g.Color; g.Color = new Color(c.R, c.G, c.B, a); }

    [Fact]
    public void The_fades_touch_active_objects_only_and_only_opaque_includes_tagged_images()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.AddComponent<Canvas>();
        var image = Add<Image>(root, "Image");
        var tagged = Add<Image>(root, "Tagged", UIWindowBase.IgnoreFadeTag);
        var text = Add<UIText>(root, "Text", UIWindowBase.IgnoreFadeTag);
        var hidden = Add<Image>(root, "Hidden");
        hidden.GameObject.SetActive(false);

        root.TransparentChildren();
        // The tag protects only the image: the tagged text goes to 0 as well. The hidden image
        // keeps 1 because it is inactive.
        Assert.Equal((0f, 1f, 0f, 1f), (image.Color.A, tagged.Color.A, text.Color.A, hidden.Color.A));

        // Both are lowered to 0.3 so that the next call has something to raise. The tagged image
        // returns to 1, and the inactive one stays at 0.3.
        SetAlpha(tagged, 0.3f);
        SetAlpha(hidden, 0.3f);
        root.OpaqueChildren();
        Assert.Equal((1f, 1f, 1f, 0.3f), (image.Color.A, tagged.Color.A, text.Color.A, hidden.Color.A));

        // The timed fade leaves every tagged object alone and calls back once, at its end.
        int done = 0;
        root.FadeToChildren(0f, new AnimationParam("Linear", 0.5f), () => done++);
        host.RunFor(0.25f);
        // Half of the 0.5 seconds has passed on a linear fade, so alpha is near 0.5. The range
        // leaves room for the length of a frame.
        Assert.InRange(image.Color.A, 0.4f, 0.6f);
        Assert.Equal(0, done);
        host.RunFor(0.5f);
        Assert.Equal((0f, 1f, 1f, 0.3f, 1), (image.Color.A, tagged.Color.A, text.Color.A, hidden.Color.A, done));
    }

    [Fact]
    public void The_eased_fade_also_fades_particles_and_its_callback_waits_for_the_texts_and_images_only()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.AddComponent<Canvas>();
        var image = Add<Image>(root, "Image");
        var par = Add<ParticleSystem>(root, "Sparks");
        // With no loop, no emission rate and a ten second life, the five particles emitted below
        // are the only ones, and they outlast the fade.
        par.Loop = false;
        par.StartLifetime = 10f;
        par.RateOverTime = 0f;
        par.StartColorMin = par.StartColorMax = new Color(1f, 0.5f, 0f, 1f);
        host.Step(); // starts playing
        par.Emit(5);
        var kept = Add<ParticleSystem>(root, "Kept", UIWindowBase.IgnoreFadeTag);
        kept.StartLifetime = 10f;
        kept.RateOverTime = 0f;
        host.Step();
        kept.Emit(2);

        int done = 0;
        root.FadeToChildren(0f, 0.4f, Ease.Linear, () => done++);
        host.RunFor(0.5f);
        Assert.Equal((0f, 1), (image.Color.A, done));
        Assert.True(par.IsPaused);
        var live = new Particle[8];
        int n = par.GetParticles(live);
        Assert.Equal(5, n);
        // The fade rewrites the colour of particles that are already live. The green of 0.5
        // becomes 128 as a byte, and only the alpha drops to 0.
        Assert.All(live[..n], p => Assert.Equal(new Color32(255, 128, 0, 0), p.StartColor));
        n = kept.GetParticles(live);
        Assert.All(live[..n], p => Assert.Equal(255, p.StartColor.A));

        // Brings the alpha of the live particles back to 255 and leaves their other channels as
        // they were.
        par.OpaqueParticleSystem();
        n = par.GetParticles(live);
        Assert.All(live[..n], p => Assert.Equal(new Color32(255, 128, 0, 255), p.StartColor));
    }

    [Fact]
    public void A_child_faded_out_on_exit_hidden_then_shown_again_before_the_next_enter_comes_back_opaque()
    {
        using var kit = new WindowTestKit();
        var w = kit.UI.OpenUIWindow<ProbePopup>(null, true)!;
        var badge = Add<Image>(w.uiRoot!, "Badge");
        kit.Host.RunFor(1f);
        kit.UI.CloseUIWindow(w, true, null);
        kit.Host.RunFor(1f);
        // The exit animation has left the badge at alpha 0. Hiding and showing it while the window
        // is closed must not make the next enter treat that 0 as its proper value.
        Assert.Equal(0f, badge.Color.A);

        badge.GameObject.SetActive(false);
        badge.GameObject.SetActive(true);
        kit.UI.OpenUIWindow<ProbePopup>(null, true);
        kit.Host.RunFor(1f);
        Assert.Equal(1f, badge.Color.A);
        Assert.Equal(1f, w.uiRoot!.GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void A_tween_stream_pushes_once_at_completion_and_an_early_end_kills_the_tween_without_completing_it()
    {
        using var host = new HeadlessHost();
        float v = 0f;
        var pushed = new List<Tween>();
        bool completed = false;
        // Making the stream replaces this handler, so the failure inside it must not run. A
        // handler set on the tween beforehand is lost in the same way.
        var tween = Tweens.Float(0f, 1f, 0.5f, x => v = x).OnComplete(() => Assert.Fail("replaced"));
        tween.OnCompleteAsObservable().Subscribe(pushed.Add, _ => completed = true);
        host.RunFor(0.6f);
        Assert.Equal((1, true), (pushed.Count, completed));
        Assert.Same(tween, pushed[0]);

        var second = Tweens.Float(0f, 1f, 0.5f, x => v = x);
        var subscription = second.OnCompleteAsObservable().Subscribe(pushed.Add);
        host.RunFor(0.2f);
        // Ending the subscription early kills the tween after 0.2 of its 0.5 seconds. The value
        // stays below 1, and the list still holds only the first tween.
        subscription.Dispose();
        Assert.False(second.IsActive());
        host.RunFor(0.5f);
        Assert.Single(pushed);
        Assert.True(v < 1f);
    }

    [Fact]
    public void WhenAllComplete_waits_for_every_present_tween_and_runs_at_once_with_none()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        // Null entries count as nothing to wait for, so the callback runs inside the call.
        CommonUtils.WhenAllComplete(new Tween?[] { null, null }, () => calls++);
        Assert.Equal(1, calls);

        var tweens = new Tween?[] { Tweens.Float(0, 1, 0.2f, static _ => { }), null, Tweens.Float(0, 1, 0.6f, static _ => { }) };
        CommonUtils.WhenAllComplete(tweens, () => calls++);
        // At 0.4 seconds the 0.2 second tween is done and the 0.6 second one still runs, so the
        // count stays at 1. It rises to 2 once 0.8 seconds have passed, and the extra second shows
        // no repeat.
        host.RunFor(0.4f);
        Assert.Equal(1, calls);
        host.RunFor(0.4f);
        Assert.Equal(2, calls);
        host.RunFor(1f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_click_stream_with_sound_asks_for_the_click_sound_once_per_call_before_the_callers_own_subscriber()
    {
        using var host = new HeadlessHost();
        var heard = new NotificationLog(NotiName.PLAY_SOUND);
        GameFacade.Instance.RegisterMediator(heard);
        var order = new List<string>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = Add<Image>(canvas, "Button");
        button.Transform.SizeDelta = new Vector2(300, 300);
        // The name passed in has no effect on the sound: each notification heard below carries
        // Res.SND_UI_CLICK.
        button.OnPointerWithSoundClickAsObservable("ignored.wav").Subscribe(_ => order.Add("caller:" + heard.Heard.Count));
        // The result is left without a subscriber, yet its sound is still heard, so the call
        // itself listens for the click.
        button.OnPointerWithSoundClickAsObservable();
        host.Step();
        host.TapNode("Canvas/Button");

        Assert.Equal(2, heard.Count(NotiName.PLAY_SOUND));
        Assert.All(heard.Heard, h => Assert.Equal(Res.SND_UI_CLICK, h.body));
        // The caller saw one sound at its turn: the one from its own call had gone out, and the
        // one from the second call had not.
        Assert.Equal(new[] { "caller:1" }, order);

        // A button sounds only the clicks it takes: none while it is not interactable.
        var ok = Add<Image>(canvas, "Ok");
        ok.Transform.SizeDelta = new Vector2(300, 300);
        // Placed 500 units away so that the two squares of 300 do not overlap and a tap reaches
        // just one of them.
        ok.Transform.AnchoredPosition = new Vector2(0, 500);
        var okButton = ok.GameObject.AddComponent<Button>();
        int taken = 0;
        okButton.OnPointerWithSoundClickAsObservable().Subscribe(_ => taken++);
        okButton.Interactable = false;
        host.Step();
        host.TapNode("Canvas/Ok");
        Assert.Equal((2, 0), (heard.Count(NotiName.PLAY_SOUND), taken));
        okButton.Interactable = true;
        host.TapNode("Canvas/Ok");
        Assert.Equal((3, 1), (heard.Count(NotiName.PLAY_SOUND), taken));

        // A value would add 1 and completion adds 10, so exactly 10 means completion without a
        // value.
        int none = 0;
        ((Component?)null).OnPointerWithSoundClickAsObservable().Subscribe(_ => none++, _ => none += 10);
        Assert.Equal(10, none); // empty: completes at once
    }

    [Fact]
    public void SetSprite_shows_a_found_sprite_at_its_size_and_leaves_the_image_otherwise()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("Icon").AddComponent<Image>();
        image.Transform.SizeDelta = new Vector2(10, 10);
        image.SetSprite("tex_missing_sprite", Res.ATLAS_COMMON);
        // A name that is not found changes neither the sprite nor the size of 10 by 10.
        Assert.Null(image.Sprite);
        Assert.Equal(new Vector2(10, 10), image.Transform.SizeDelta);

        image.SetSprite("tex_5.png", Res.ATLAS_COMMON);
        // The lookup works although the name was given with its .png ending, which the sprite's
        // own name lacks.
        Assert.Equal("tex_5", image.Sprite!.Name);
        Assert.Equal(image.Sprite.Rect.Size, image.Transform.SizeDelta);

        image.Alpha(0.25f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), image.Color);
    }

    [Fact]
    public void The_pointer_test_ignores_the_tutorial_background_and_overlaps_of_sprites_are_their_shared_area()
    {
        using var host = new HeadlessHost(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var guideBg = Add<Image>(canvas, "GuideBg", CommonUtils.GuideBgTag);
        guideBg.Transform.StretchToParent();
        host.Step();
        // The tutorial background covers this point, but its tag keeps it from counting. The
        // untagged panel added next makes the same point count.
        Assert.False(CommonUtils.IsPointerOverSceneObject(new Vector2(540, 960)));
        var panel = Add<Image>(canvas, "Panel");
        panel.Transform.SizeDelta = new Vector2(200, 200);
        host.Step();
        Assert.True(CommonUtils.IsPointerOverSceneObject(new Vector2(540, 960)));
        Assert.False(CommonUtils.IsPointerOverSceneObject(new Vector2(10, 10)));

        var tex = new Texture2D(100, 100);
        var a = Add<Image>(canvas, "A");
        var b = Add<Image>(canvas, "B");
        a.Sprite = new Sprite("a", tex, new Rect(0, 0, 100, 40));
        b.Sprite = new Sprite("b", tex, new Rect(0, 0, 100, 40));
        b.Transform.AnchoredPosition = new Vector2(60, 30);
        host.Step();
        bool over = a.Transform.GetOverlapsRectArea(b.Transform, out float area);
        Assert.True(over, $"{a.Transform.Position} {b.Transform.Position} {area}");
        // Both sprites are 100 by 40, and b is moved by 60 and 30. They share 100 - 60 = 40 across
        // and 40 - 30 = 10 up, an area of 400.
        Assert.Equal(40f * 10f, area, 2);
        // A shift equal to the full width leaves a shared width of 0, which is reported as no
        // overlap.
        b.Transform.AnchoredPosition = new Vector2(100, 0); // edges touch
        host.Step();
        Assert.False(a.Transform.GetOverlapsRectArea(b.Transform, out area));
        Assert.Equal(0f, area);
        Assert.False(a.Transform.GetOverlapsRectArea(panel.Transform, out area)); // the panel has no sprite
        Assert.Equal(0f, area);
        Assert.Null(QuenlixAPIExtension.ScreenShot(new Rect(0, 0, 10, 10))); // nothing drawn headless
    }
}
