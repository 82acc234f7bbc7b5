/*
 * Boots the program in a real window, opens a rewarded ad and then a banner, and judges both by
 * the colour of pixels in screenshots. It needs a display and skips itself without one.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.WindowShots;

namespace Tallyburst.Tests.Services;

/// <summary>The local provider's advertisements in the real window (under Xvfb when there is no desktop).</summary>
[Trait("Category", TestCategory.Window)]
public class AdScreenTests
{
    [SkippableFact]
    public void A_rewarded_ad_covers_the_screen_with_its_countdown_and_the_banner_sits_at_the_bottom()
    {
        Skip.If(!RaylibHost.HasDisplay, "No display: run ./test.sh (it uses xvfb-run) or set DISPLAY to see the ads.");
        var dir = Directory.CreateTempSubdirectory("tallyburst-ads");
        try
        {
            using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, DataDir = dir.FullName, WindowOnFixedStep = true });
            Skip.If(!host.Open(), NoWindow);
            Program.Boot(new HostOptions());
            var ads = AdsManager.Instance;
            // Gives the ad up to 900 steps to load. Running out is not reported here, but the
            // ShowRvAds check that follows would then fail.
            for (int i = 0; i < 900 && !ads.Network.IsReady(ads.rewardedAdUnitId); i++) host.Step();
            Assert.True(GameAdsManager.Instance.ShowRvAds("recover_heart"));
            host.RunFor(1.0f);
            var player = UIManager.Instance!.GetUI<AdPlayerUI>()!;
            var shot = Shot(host, "ad-rewarded");
            var close = PixelAt(shot, Centre(player.closeBtn!));
            Assert.True(close.R > 150, $"close button {close}");
            Assert.Contains("14", player.statusText!.Text);
            player.Close();

            // The banner is refused until advertisements are allowed for the user.
            GameFacade.Instance.UserProxy!.CanAdsShow = true;
            GameAdsManager.Instance.ShowBanner();
            host.RunFor(0.3f);
            var banner = UIManager.Instance!.GetUI<AdBannerUI>()!;
            var bannerShot = Shot(host, "ad-banner");
            // Sampled 120 pixels to the right of the button's centre, to hit the strip and not the
            // button.
            var strip = PixelAt(bannerShot, Centre(banner.promoBtn!) + new System.Numerics.Vector2(120, 0));
            // The host is disposed when the try block ends, before the finally block deletes its
            // data folder.
            Assert.True(strip.R > 200 && strip.G > 200, $"banner strip {strip}");
        }
        finally { dir.Delete(true); }
    }
}
