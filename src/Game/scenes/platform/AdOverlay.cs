/*
 * Connects the simulated ad provider with the panels in both directions. Create builds the panels,
 * puts this component on their root, wires each button to a provider method and then registers the
 * component as the provider's view. From then on the provider drives the screen through the Show,
 * Hide and countdown methods, while presses and the back key only call the provider, which decides
 * when a panel goes away.
 */
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Platform;

namespace Lintora.Game.Scenes;

/// <summary>Shows the desktop ad provider's ads on the overlay panels and hands their buttons back to it.</summary>
public sealed class AdOverlay : Component, IAdView
{
    AdPanels? panels;
    DesktopAdProvider? provider;

    /// <summary>The panels on screen.</summary>
    public AdPanels Panels => panels ?? throw new InvalidOperationException("The ad overlay has no panels yet.");

    /// <summary>Builds the panels and makes them the provider's view.</summary>
    public static AdOverlay Create(World world, DesktopAdProvider provider)
    {
        var panels = AdPanels.Build(world);
        var overlay = panels.Root.AddComponent<AdOverlay>();
        overlay.panels = panels;
        overlay.provider = provider;
        panels.InterstitialClose.OnClick.AddListener(provider.CloseInterstitial);
        panels.RewardClose.OnClick.AddListener(provider.CloseRewardVideo);
        panels.InterstitialOffer.OnClick.AddListener(provider.ClickInterstitial);
        panels.RewardVideoScreen.OnClick.AddListener(provider.ClickRewardVideo);
        panels.TopBannerButton.OnClick.AddListener(provider.ClickBanner);
        panels.BottomBannerButton.OnClick.AddListener(provider.ClickBanner);
        // An ad on screen holds the pointer; the back key closes it like its close button.
        Widgets.Modal(panels.Interstitial, provider.CloseInterstitial);
        Widgets.Modal(panels.RewardVideo, provider.CloseRewardVideo);
        // Comes last, so that a call from the provider finds the panels already set.
        provider.View = overlay;
        return overlay;
    }

    protected override void OnDestroy()
    {
        // Clears the view only while it is still this overlay; if a newer one has registered, it
        // keeps its place.
        if (provider?.View == this) provider.View = null;
    }

    public void ShowBanner(bool top)
    {
        Panels.RefreshTexts();
        // Sets both banners on each call, so asking for the other edge moves the banner instead of
        // showing two.
        Panels.TopBanner.SetActive(top);
        Panels.BottomBanner.SetActive(!top);
    }

    public void HideBanner()
    {
        Panels.TopBanner.SetActive(false);
        Panels.BottomBanner.SetActive(false);
    }

    public void ShowInterstitial(string scene)
    {
        Panels.RefreshTexts();
        Panels.Interstitial.SetActive(true);
        // The last sibling draws over the others, so the ad covers a banner that is still showing.
        Panels.Interstitial.SetAsLastSibling();
    }

    public void HideInterstitial() => Panels.Interstitial.SetActive(false);

    public void ShowRewardVideo(string scene)
    {
        Panels.RefreshTexts();
        Panels.RewardVideo.SetActive(true);
        Panels.RewardVideo.SetAsLastSibling();
    }

    public void SetRewardCountdown(int secondsLeft) => Panels.ShowRewardCountdown(secondsLeft);

    public void HideRewardVideo() => Panels.RewardVideo.SetActive(false);
}
