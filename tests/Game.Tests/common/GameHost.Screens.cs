using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Common;

/// <summary>
/// A returning player's round through every screen and panel: consent, warning, hall and its panels, a locked room,
/// the verification panel with its notices, the ads, the exit dialog, a page with no browser, the felting screen
/// and its panels, the needle list and its video needle, the gallery, the finish screen and its chest. At each the
/// caller looks.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>Walks the screens in a language (and with a store tweak), calling look at each; the caller disposes the run.</summary>
    public static GameHost WalkEveryScreen(string language, Action<GameHost, string> look, Action<IPreferences>? store = null, HeadlessPlatform? screen = null)
    {
        var w = GameHost.WithGame(new GameSettings { Language = language, PolicyServer = "file://" + Path.Combine(GameHost.RepositoryRoot, "server") }, consented: false, platform: screen, store: p =>
        {
            // A returning player two figures in, so every control of the hall and the top bar is on show.
            p.SetInt("curModelIndex_", 2);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("Lattice_dog", 1);
            p.SetInt("LockStarsCount", 2);
            store?.Invoke(p);
        });
        try
        {
            Walk(w, look);
            return w;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    static void Walk(GameHost w, Action<GameHost, string> look)
    {
        void Look(string where)
        {
            w.Step(3);
            look(w, where);
        }
        void Press(string name)
        {
            w.Click(w.Find(name));
            w.Step(10);
        }

        w.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        w.Step(20);
        Look("consent");
        Press("AgreeButton");
        w.Step(30);
        Look("warning");
        foreach (var notice in w.World.FindObjectsOfType<WarningPanel>()) notice.HidePanel();
        for (int i = 0; i < 300 && w.World.Scenes.ActiveIndex != SceneNumbers.Hall; i++) w.Step();
        w.Step(30);
        Look("hall");
        Press("SettingButton");
        Look("hall settings");
        RoomHall_UI.Instance.ShowSettingPanel(false);
        Press("NeedleButton");
        Look("hall needles");
        Press("VideoNeedleButton");
        Look("video needle");
        FXR_Reward.Instance.Clsoe_FXR_GO();
        RoomHall_UI.Instance.ShowPokingNeddlePanel(false);
        Press("CatalogueButton");
        w.Step(30);
        Look("catalogue");
        RM_UI_Manager.Instance.RM_SelectCanvas(true);
        w.Step(10);
        Press("RightArrow");
        w.Step(40);
        Look("locked room");
        Press("LockCover");
        Look("lock tip");
        Press("LeftArrow");
        w.Step(40);

        AntiAddictionMgr.instance!.CheckCertifiction();
        w.Step(30);
        var cert = w.World.FindObjectOfType<CertifictionPanel>()!;
        cert.submit();
        Look("verification");
        // The notices veil the window one at a time.
        foreach (var tip in new[] { cert.firstTip, cert.SecondTip, cert.NonFinishTip, cert.NonAdultTip })
        {
            tip!.SetActive(true);
            Look("verification " + tip.Name);
            tip.SetActive(false);
        }
        cert.Node.Root.Destroy();

        GPAdsManager.instance!.ShowBanner();
        GPAdsManager.instance.ShowInterstitial(InterstitialType.Normal);
        Look("interstitial");
        w.Click(w.World.FindObjectOfType<AdOverlay>()!.Panels.InterstitialClose.Node);
        GPAdsManager.instance.ShowRewarded(RewardType.Normal);
        w.Step(30);
        Look("video");
        w.StepSeconds(GameSettings.Of(w.World).RewardVideoSeconds + 1);
        Look("video done");
        w.Click(w.World.FindObjectOfType<AdOverlay>()!.Panels.RewardClose.Node);
        GPAdsManager.instance.showExitGame();
        Look("exit");
        w.Click(w.World.FindObjectOfType<ExitDialog>()!.Cancel.Node);
        ((HeadlessPlatform)w.World.Platform).BrowserAvailable = false;
        PolicyPages.Open(w.World, PolicyPages.PrivacyPolicy);
        var viewer = w.World.FindObjectOfType<PolicyViewer>()!;
        for (int i = 0; i < 500 && viewer.BodyText == UiText.Get("ID_UI_COMMON_LOADING"); i++) w.Step(1, realTime: true);
        w.Step(10);
        Look("policy page");
        w.Click(viewer.CloseButton!.Node);

        Press("StarGameButton");
        for (int i = 0; i < 300 && w.World.Scenes.ActiveIndex != SceneNumbers.MainGame; i++) w.Step();
        w.StepSeconds(2);
        Look("felting");
        UITop.Instance.ShowSettingPanel();
        Look("top settings");
        UITop.Instance.HideSettingPanel();
        UITop.Instance.ShowNoCompleteTipsPanel();
        Look("not complete");
        UITop.Instance.HideNoCompleteTipsPanel();
        Press("PokingButton");
        w.Step(20);
        Look("needle list");
        UITop.Instance.ShowCollection();
        w.Step(30);
        Look("gallery");
        PrickMakerMain.Instance.ShowFinishUI(null);
        w.StepSeconds(3);
        Look("finish");
        UIFinish.Instance.ShowTreasureChest();
        w.Step(20);
        Look("chest");
        UIFinish.Instance.Open_FXR_GO();
        w.Step(10);
        Look("chest offer");
        UIFinish.Instance.Clsoe_FXR_GO();
        GoldManager.Instance.ShowUIGold();
        w.Step(10);
        Look("not enough gold");
    }
}
