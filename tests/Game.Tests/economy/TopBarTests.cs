/*
 * Checks the felting scene's top bar and the hall's needle panel, and then the placing of the
 * animated hand. Each test builds its own economy host, sets preferences before starting a scene
 * where the start depends on them, clicks real nodes and reads back pictures, canvas alphas,
 * stored values and reported events. Tests that need another scene layout register a new builder
 * under the scene's number and start the scene again. The hand tests build a bare canvas at a
 * chosen window size and compare positions.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Economy;

public sealed class TopBarTests
{
    static Sprite? Picture(Node? go) => go!.GetComponent<Image>()!.Sprite;

    [Fact]
    public void First_start_shows_the_balance_all_switches_on_and_no_needle_or_hall_control()
    {
        using var e = GameHost.WithEconomy();
        var top = e.StartMainGame().Top;
        Assert.Equal("100", top.goldText!.Value);
        // Zero means on for all three switches, so a store without these keys starts with
        // everything on. The picture arrays follow the same numbering: index 0 is the on picture
        // and index 1 the off picture.
        Assert.Equal((0, 0, 0), (top.musicState, top.soundState, top.shockState));
        Assert.Same(top.images[0], Picture(top.musicGO));
        Assert.Same(top.soundImages[0], Picture(top.soundGO));
        Assert.False(top.pokingButton!.ActiveSelf);
        Assert.False(top.BackRoomHall!.ActiveSelf);
        Assert.Equal(0f, top.returnCanvas!.Alpha);

        // One finished level later both controls are there from the start.
        e.Prefs.SetInt("curModelIndex_", 1);
        // Both keys are written before the scene starts again, because the check is on what the
        // bar shows from its start and not on a later change.
        e.Prefs.SetInt("LoadNextLevel", 1);
        top = e.StartMainGame().Top;
        Assert.True(top.pokingButton!.ActiveSelf && top.BackRoomHall!.ActiveSelf);
        Assert.Equal(1f, top.returnCanvas!.Alpha);
    }

    [Fact]
    public void Switching_sound_off_plays_no_click_and_switching_it_on_plays_one()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var sound = e.StartSound();
        var top = e.StartMainGame().Top;
        e.ShowSettings(top);
        // The baseline is taken after the settings panel is open, so sounds played on the way
        // there do not count.
        int before = e.Plays("Sounds/button_down");

        e.Click(top.soundGO!);
        Assert.Equal(1, e.Prefs.GetInt("soundState"));
        Assert.Same(top.soundImages[1], Picture(top.soundGO));
        // The new state decides whether the click sounds: switching off leaves the count at the
        // baseline, and switching on raises it by one.
        Assert.Equal(before, e.Plays("Sounds/button_down"));

        e.Click(top.soundGO!);
        Assert.Equal(0, e.Prefs.GetInt("soundState"));
        Assert.Same(top.soundImages[0], Picture(top.soundGO));
        Assert.Equal(before + 1, e.Plays("Sounds/button_down"));
        Assert.Equal(["off", "on"], e.UserProperty("sound_state").Select(v => (string?)v));
        Assert.True(sound.audioMusicBGM!.IsPlaying);
    }

    [Fact]
    public void The_music_switch_stops_and_restarts_the_music_and_vibration_is_stored_unreported()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var sound = e.StartSound();
        var top = e.StartMainGame().Top;
        e.ShowSettings(top);
        Assert.Equal(1, e.Plays("Sounds/bgm"));

        e.Click(top.musicGO!);
        Assert.False(sound.audioMusicBGM!.IsPlaying);
        Assert.Equal(1, e.Prefs.GetInt("musicState"));
        e.Click(top.musicGO!);
        Assert.True(sound.audioMusicBGM.IsPlaying);
        // The count goes from 1 to 2 because switching the music back on issues a new play of the
        // track.
        Assert.Equal(2, e.Plays("Sounds/bgm"));
        Assert.Equal(["off", "on"], e.UserProperty("music_state").Select(v => (string?)v));

        e.Click(top.shockGO!);
        Assert.Equal(1, e.Prefs.GetInt("shockState"));
        Assert.Same(top.shockImages[1], Picture(top.shockGO));
        var felt = new List<long>();
        DesktopTools.Vibrated += felt.Add;
        // The stored vibration state is 1, which is off, so this call must raise no vibration and
        // the list stays empty.
        sound.PlayShock();
        Assert.Empty(felt);
        Assert.Empty(e.UserProperty("shock_state"));

        // The stored switch is flipped without touching the picture.
        top.SetSoundState();
        Assert.Equal(1, e.Prefs.GetInt("soundState"));
        Assert.Same(top.soundImages[0], Picture(top.soundGO));
    }

    [Fact]
    public void Settings_and_tips_hide_the_figure_while_open()
    {
        using var e = GameHost.WithEconomy();
        var top = e.StartMainGame().Top;
        var figure = new List<bool>();
        // The callbacks are attached once the scene has started, so the lists record just what the
        // panels below cause.
        e.FakeEconomyStage().SetPivoRootState = figure.Add;
        var bars = new List<string>();
        e.FakeEconomyStage().HideStageBars = () => bars.Add("hide");
        e.FakeEconomyStage().ShowBottomORTopBar = () => bars.Add("show");

        e.Click(top.uiTopCancas!.Node.FindDeep("SettingButton")!);
        Assert.Equal(1f, top.settingCanvas!.Alpha);
        Assert.False(top.uiTopCancas.BlocksRaycasts);
        e.Click(top.settingCanvas.Node.FindDeep("CloseButton")!);
        Assert.Equal(0f, top.settingCanvas.Alpha);
        Assert.True(top.uiTopCancas.BlocksRaycasts);

        top.ShowNoCompleteTipsPanel();
        Assert.Equal(1f, top.noCompleteTips!.Alpha);
        e.Click(top.noCompleteTips.Node.FindDeep("OkButton")!);
        Assert.Equal(0f, top.noCompleteTips.Alpha);
        // Two panels are opened and closed in turn, and each hides the figure (false) and shows it
        // again (true). The stage bars get a single hide and show over both, so just one of the
        // two panels touches them.
        Assert.Equal([false, true, false, true], figure);
        Assert.Equal(["hide", "show"], bars);
    }

    [Theory]
    [InlineData("https://policy.example.com", "https://policy.example.com")]
    [InlineData("policy.example.com/", "https://policy.example.com")]
    [InlineData("file:///opt/lintora/server", "file:///opt/lintora/server")]
    public void The_policy_pages_open_in_the_browser_on_the_policy_server(string server, string expected)
    {
        // The server setting is normalised before a page path is appended. A bare host name with a
        // trailing slash gains the https scheme and loses the slash, while a value that already
        // has a scheme, file included, is kept as it is.
        using var e = GameHost.WithEconomy(settings: new GameSettings { PolicyServer = server });
        var top = e.StartMainGame().Top;
        e.ShowSettings(top);
        e.Click(top.settingCanvas!.Node.FindDeep("PrivacyButton")!);
        e.Click(top.settingCanvas.Node.FindDeep("ServiceButton")!);
        Assert.Equal([expected + UITop.PrivacyPolicyPath, expected + UITop.ServicePolicyPath], e.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_a_policy_server_nothing_is_opened_and_the_log_says_why()
    {
        using var e = GameHost.WithEconomy();
        var top = e.StartMainGame().Top;
        // The handler is called directly, since the outcome under test is the log entry and the
        // empty list of opened pages, not the way to the button.
        top.OnClickPrivacyPolicyButton();
        Assert.Empty(e.Platform.OpenedUrls);
        Assert.True(e.Logs.Contains("no policy-page server is set"));
    }

    [Fact]
    public void The_hall_button_leaves_for_the_hall_and_stays_there()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        // Set before the start, because on a first start with no finished level the hall button is
        // hidden and could not be clicked.
        e.Prefs.SetInt("curModelIndex_", 1);
        var top = e.StartMainGame().Top;
        GPAdsManager.instance!.ShowBanner();
        e.Step(2);
        // The banner must be up before leaving, or the later check that the hall has taken it down
        // would prove nothing.
        Assert.True(e.Ads.BannerShown);
        e.Click(top.BackRoomHall!);
        e.Step();
        Assert.Equal("RoomHall", e.World.Scenes.ActiveName);
        Assert.False(e.Ads.BannerShown);
        // A hall entered from the finish screen goes on to the next level by itself within about a
        // second. Two seconds without a scene change show that the bar's button does not start
        // that.
        e.StepSeconds(2);
        Assert.Equal("RoomHall", e.World.Scenes.ActiveName);
    }

    [Fact]
    public void The_collection_entry_opens_the_plugged_gallery_and_is_hidden_without_one()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        e.Prefs.SetInt("curModelIndex_", 1);
        var top = e.StartMainGame().Top;
        // No gallery has been plugged in yet, so the entry stays hidden even though a level is
        // finished.
        Assert.False(top.collectionButton!.ActiveSelf);

        var refreshed = new List<Node>();
        e.FakeEconomyCollection().RefreshCollection = refreshed.Add;
        // Registering the same number again replaces the builder, so the next start makes a main
        // scene with a gallery in it.
        e.World.Scenes.Register(SceneNumbers.MainGame, "MainGame", _ =>
        {
            var canvas = Widgets.OverlayCanvas("GameUI", 0);
            var gallery = new Node("CollectionView", e.World);
            gallery.SetParent(canvas.Node, false);
            // Starts inactive, so that finding it active after the click proves the button opened
            // it.
            gallery.SetActive(false);
            var panels = EconomyPanels.AddToMainGame(canvas.Node);
            EconomyPanels.PlugCollection(panels.Top, gallery);
        });
        e.StartMainGame();
        // The scene was rebuilt, so the bar is fetched again; the earlier one belongs to the scene
        // that was left.
        top = UITop.Instance;
        Assert.True(top.collectionButton!.ActiveSelf);
        e.Click(top.collectionButton);
        Assert.True(top.CollectionView!.ActiveSelf);
        // The opened gallery itself is handed to the refresh callback, and just once per opening.
        Assert.Equal([top.CollectionView], refreshed);
        Assert.False(top.uiTopCancas!.BlocksRaycasts);
        Assert.Single(e.Events("my_pics_show"));
        // The gallery returns the bar through this interface, which makes it take clicks again.
        CollectionNeeds.TopBar(e.World).ShowUITopPanel();
        Assert.True(top.uiTopCancas.BlocksRaycasts);
    }

    [Fact]
    public void The_works_gallery_opens_from_the_bar_and_gives_it_back_when_closed()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        e.Prefs.SetInt("curModelIndex_", 1);
        // Filled by the scene builder, so it stays null until the main scene starts.
        CollectionPanels.Gallery? gallery = null;
        e.World.Scenes.Register(SceneNumbers.MainGame, "MainGame", _ =>
        {
            var canvas = Widgets.OverlayCanvas("GameUI", 0);
            var panels = EconomyPanels.AddToMainGame(canvas.Node);
            gallery = CollectionPanels.AddGallery(canvas.Node);
            // Here the gallery is the real one with its detail view, and plugging it in links both
            // directions: the bar can open it, and closing it gives the bar back.
            EconomyPanels.PlugCollection(panels, gallery);
        });
        e.StartMainGame();
        var top = UITop.Instance;
        Assert.True(top.collectionButton!.ActiveSelf);
        e.Click(top.collectionButton);
        Assert.True(gallery!.Panel.ActiveSelf);
        Assert.False(top.uiTopCancas!.BlocksRaycasts);
        Assert.Single(e.Events("my_pics_show"));
        Assert.Same(gallery.Detail, CollectionNeeds.TopBar(e.World).CollectionDetailView());
        gallery.View.Hide();
        Assert.True(top.uiTopCancas.BlocksRaycasts);
    }

    [Fact]
    public void A_hall_without_the_needle_offer_hides_its_entry_and_leaves_the_felting_scenes_bar_alone()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        // Set before the main scene starts, so that the player's balance begins at 500.
        e.Config.goldNumber = 500;
        var felting = e.StartMainGame().Top;
        // Adds the needle and gold panels one by one instead of the whole hall set, which leaves
        // out the needle offer.
        e.World.Scenes.Register(SceneNumbers.Hall, "RoomHall", _ =>
        {
            var canvas = Widgets.OverlayCanvas("HallUI", 0);
            EconomyPanels.AddNeedlePanel(canvas.Node);
            EconomyPanels.AddGoldPanel(canvas.Node);
        });
        e.StartHall();
        // The hall has replaced the felting scene, so whatever the needle panel does from here on
        // must work without that scene's bar.
        Assert.True(felting.IsDestroyed);
        PokingNeedleManager.Instance.ShowPokingNeedle();
        e.Step(2);
        Assert.False(PokingNeedleManager.Instance.pokingNeedle!.Node.FindDeep("VideoNeedleButton")!.ActiveSelf);
        e.TapNeedle(1);
        // The needle costs 200, so 500 becomes 300, and the purchase is stored under the needle's
        // own key.
        Assert.Equal(300, GoldManager.Instance.GoldNumber);
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen1"));
        PokingNeedleManager.Instance.HidePokingNeedle();
        Assert.Equal(0f, PokingNeedleManager.Instance.pokingNeedle.Alpha);
    }

    [Fact]
    public void The_halls_needle_button_opens_the_needle_list_with_the_balance()
    {
        using var e = GameHost.WithEconomy();
        e.Prefs.SetInt("curModelIndex_", 1);
        var hall = e.StartHall();
        // The hall UI and the needle manager must share one panel, or the hall's button would open
        // a list that the manager does not fill.
        Assert.Same(hall.Needles.pokingNeedle, e.HallUi!.pokingNeddle_canvas);
        // Looks under each root for a live node with the old-style name. Destroyed nodes are
        // skipped, because they may still be found by name.
        Assert.Null(e.World.Roots.SelectMany(r => new[] { r.FindDeep("pokingNeddle_canvas") }).FirstOrDefault(n => n != null && !n.IsDestroyed));
        e.HallUi.ShowPokingNeddlePanel(true);
        Assert.Equal(1f, hall.Needles.pokingNeedle!.Alpha);
        var balance = hall.Needles.pokingNeedle.Node.FindDeep("Balance")!.GetComponent<Text>()!;
        Assert.Equal("100", balance.Value);
        e.TapNeedle(1);
        // A balance of 100 does not cover the needle's price of 200, so the tap opens the gold
        // panel instead of buying.
        Assert.Equal(1f, hall.Gold.goldCanvasGroup!.Alpha);
        hall.Gold.GoldAdd(150);
        // 100 + 150 = 250, which also shows that the refused purchase took nothing. The label
        // follows the balance while the list is open.
        Assert.Equal("250", balance.Value);
    }
}

public sealed class SkeletonAnimControllerTests
{
    /// <summary>
    /// Builds a hand on an otherwise empty canvas. The window is sized first, because the positions
    /// under test depend on its proportions, and the skeleton component is already on the node when
    /// the controller is added.
    /// </summary>
    static SkeletonAnimController Hand(GameHost e, int width, int height)
    {
        e.Window(width, height);
        var canvas = Widgets.OverlayCanvas("UI", 0);
        var rt = Widgets.Rect(canvas.Node, "Hand", Widgets.Center, Vector2.Zero, new Vector2(400, 700));
        rt.Node.AddComponent<SkeletonAnimation>();
        return rt.Node.AddComponent<SkeletonAnimController>();
    }

    [Theory]
    [InlineData(1080, 1920, 0f, -168.75f)]
    [InlineData(1200, 1600, 192f, -225f)]
    public void The_jab_hand_shows_once_in_the_apps_life_at_its_place(int w, int h, float x, float y)
    {
        using var e = GameHost.WithEconomy();
        var hand = Hand(e, w, h);
        hand.PlayAnimation_1();
        Assert.True(hand.Node.ActiveSelf);
        // The first play stores its key, and the second call below finds it and hides the hand.
        Assert.Equal(1, e.Prefs.GetInt("Animation_01"));
        var at = hand.Node.GetComponent<RectTransform>()!.AnchoredPosition3D;
        Assert.Equal(x, at.X, 3);
        // Both expected heights equal -300 times width over height: 1080/1920 = 0.5625 gives
        // -168.75, and 1200/1600 = 0.75 gives -225.
        Assert.Equal(y, at.Y, 3);
        hand.PlayAnimation_1();
        Assert.False(hand.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(1200, 1600, 70f, -15f)]
    public void The_drag_hand_is_tilted_and_raised_on_wide_screens(int w, int h, float y, float tilt)
    {
        using var e = GameHost.WithEconomy();
        var hand = Hand(e, w, h);
        hand.PlayAnimation_2();
        var at = hand.Node.GetComponent<RectTransform>()!.AnchoredPosition3D;
        Assert.Equal(new Vector3(0, y, -1100), at);
        // Euler angles can come back as 345 where -15 was set, so the angle is brought into the
        // half-turn range before comparing.
        Assert.Equal(tilt, Rotations.Wrap180(hand.Node.LocalEulerAngles.Z), 3);
        // Writing the key marks the drag hint as already learnt, so the next call hides the hand.
        e.Prefs.SetInt("Animation_02", 1);
        hand.PlayAnimation_2();
        Assert.False(hand.Node.ActiveSelf);
    }

    [Fact]
    public void The_hall_pointer_waits_for_its_key_and_the_star_plays_once()
    {
        using var e = GameHost.WithEconomy();
        var hand = Hand(e, 1080, 1920);
        hand.PlayAnimation_3();
        Assert.Equal(new Vector3(650, -85, 0), hand.Node.GetComponent<RectTransform>()!.AnchoredPosition3D);
        // The star moves the hand to another place, so a later move by the hall pointer would be
        // noticed.
        hand.PlayAnimation_4();
        Assert.Equal(new Vector3(0, 400, 0), hand.Node.GetComponent<RectTransform>()!.AnchoredPosition3D);
        e.Prefs.SetInt("Animation_03", 1);
        // With its key set, the pointer's call must leave the hand where the star put it.
        hand.PlayAnimation_3();
        Assert.Equal(new Vector3(0, 400, 0), hand.Node.GetComponent<RectTransform>()!.AnchoredPosition3D);
        // The hand is drawn over controls, so it must not catch the presses meant for them.
        Assert.False(hand.Node.GetComponent<SkeletonAnimation>()!.RaycastTarget);
    }
}
