/*
 * Checks how often finishing levels leads to an interstitial. A gate key in the preferences holds
 * the finished-level count at which the next opportunity is due, starting at the first level minus
 * one. Once curModelIndex_ reaches the gate, TryLevelInterstitial moves it on by the spacing and
 * shows an ad if one is loaded. The mesh and finish points each have a gate key of their own. The
 * tests walk through level counts, a missed ad and the config switches, and read the key after
 * each call.
 */
using Lintora.Game.Ads;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Ads;

public sealed class InterstitialPacingTests
{
    // m = finished levels 0..7; which opportunities ask the SDK, and the gate key after each.
    [Theory]
    [InlineData(InterstitialType.LoadNextMesh, 2, 3, new[] { 1, 4, 7 }, new[] { 1, 4, 4, 4, 7, 7, 7, 10 })]
    [InlineData(InterstitialType.ClickNextLevel, 2, 3, new[] { 1, 4, 7 }, new[] { 1, 4, 4, 4, 7, 7, 7, 10 })]
    [InlineData(InterstitialType.LoadNextMesh, 3, 2, new[] { 2, 4, 6 }, new[] { 2, 2, 4, 4, 6, 6, 8, 8 })]
    [InlineData(InterstitialType.ClickNextLevel, 3, 2, new[] { 2, 4, 6 }, new[] { 2, 2, 4, 4, 6, 6, 8, 8 })]
    public void Opportunities_follow_first_level_and_spacing(InterstitialType point, int first, int spacing, int[] shownAt, int[] keyAfter)
    {
        using var w = GameHost.WithSdk();
        var config = w.MakeConfig();
        config.firstLevelShowInterstitial = first;
        config.levelSpacing = spacing;
        var (_, ads) = w.BootAds();
        string gate = point == InterstitialType.LoadNextMesh ? "show_MPSI_Index" : "show_FPSI_Index";
        string other = point == InterstitialType.LoadNextMesh ? "show_FPSI_Index" : "show_MPSI_Index";
        string label = point == InterstitialType.LoadNextMesh ? "LoadNextMesh" : "ClickNextLevel";

        var shown = new List<int>();
        for (int m = 0; m < 8; m++)
        {
            w.Prefs.SetInt("curModelIndex_", m);
            // Makes sure an ad is ready at each level, so a refusal can only come from the gate.
            Assert.True(w.Ads.HasInterstitial);
            if (ads.TryLevelInterstitial(point))
            {
                shown.Add(m);
                Assert.Equal(DesktopAdShowing.Interstitial, w.Ads.Showing);
                Assert.Equal(label, w.Ads.ShowingScene);
                w.Step(2);
                w.Ads.CloseInterstitial();
                // Ten seconds are enough for the next ad to load, which the check at the top of
                // the next round relies on.
                w.StepSeconds(10);
            }
            // Until the key is first written the default, first - 1, stands in for it. With first
            // 2 and spacing 3 the gate is 1: level 0 is refused, level 1 shows and moves it to 4,
            // level 4 moves it to 7, level 7 to 10.
            Assert.Equal(keyAfter[m], w.Prefs.GetInt(gate, first - 1));
        }
        Assert.Equal(shownAt, shown);
        // One point must not use up the other's opportunities, so its key is never written here.
        Assert.False(w.Prefs.HasKey(other));
        var expectedPosition = point == InterstitialType.LoadNextMesh ? "jab_finish" : "next_level";
        Assert.All(w.Events("ad_triger"), e => Assert.Equal(expectedPosition, (string?)e["properties"]!["position"]));
        Assert.Equal(shownAt.Length, w.Events("ad_show").Count);
    }

    [Fact]
    public void A_missed_opportunity_still_moves_the_gate_key()
    {
        using var w = GameHost.WithSdk();
        var config = w.MakeConfig();
        config.firstLevelShowInterstitial = 3;
        config.levelSpacing = 2;
        // Boots without waiting for the ads to load, so the first opportunity arrives with nothing
        // to show.
        var (_, ads) = w.BootAds(waitForAds: false);
        Assert.False(w.Ads.HasInterstitial);

        w.Prefs.SetInt("curModelIndex_", 2);
        Assert.False(ads.TryLevelInterstitial(InterstitialType.LoadNextMesh));
        // The gate was 3 - 1 = 2 and level 2 reached it, so it moves to 2 + 2 = 4 although no ad
        // was shown.
        Assert.Equal(4, w.Prefs.GetInt("show_MPSI_Index"));

        w.StepSeconds(10);
        Assert.True(w.Ads.HasInterstitial);
        w.Prefs.SetInt("curModelIndex_", 3);
        // An ad is loaded now, but level 3 is below the gate of 4. The missed ad is not made up
        // for at the next level.
        Assert.False(ads.TryLevelInterstitial(InterstitialType.LoadNextMesh));
        Assert.Equal(DesktopAdShowing.None, w.Ads.Showing);
        Assert.Equal(4, w.Prefs.GetInt("show_MPSI_Index"));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Switches_off_skip_without_touching_the_gate(bool ads, bool meshPanel, bool finishPanel)
    {
        using var w = GameHost.WithSdk();
        var config = w.MakeConfig();
        config.shouldShowADS = ads;
        config.meshPanelShowInterstitial = meshPanel;
        config.finishPanelShowInterstitial = finishPanel;
        var (_, manager) = w.BootAds();
        w.Prefs.SetInt("curModelIndex_", 5);
        // Picks the point whose switch is off. In the first row both panel switches are on, so
        // only shouldShowADS can cause the refusal.
        var point = meshPanel ? InterstitialType.ClickNextLevel : InterstitialType.LoadNextMesh;
        Assert.False(manager.TryLevelInterstitial(point));
        // HasKey tells an untouched gate from one written with its starting value, which reading
        // the number could not.
        Assert.False(w.Prefs.HasKey("show_MPSI_Index"));
        Assert.False(w.Prefs.HasKey("show_FPSI_Index"));
        Assert.Equal(DesktopAdShowing.None, w.Ads.Showing);
    }
}
