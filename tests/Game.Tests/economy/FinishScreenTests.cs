/*
 * Drives the finish screen that follows a felted level, checking how it counts levels towards the
 * next progress needle, opens the treasure chest and offers the Next, Over and gold buttons. Each
 * test builds its own GameHost, starts the felting scene, brings up UIFinish and advances
 * simulated time, then reads widgets, stored preferences and logged events. The Finish helper
 * plays one finish through to its end, and Next carries the game through the hall into a new
 * felting scene. Progress survives that scene change in the preferences, chiefly completeIndex for
 * the current needle and curModelIndex_ for finished levels, while the UIFinish object does not.
 */
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Economy;

/// <summary>
/// With the default needles the first target is chuozhen2 at 3 levels and the one after it is
/// chuozhen4 at 5. Tests that start with completeIndex at 3 therefore reach the chest on their
/// first finish.
/// </summary>
public sealed class FinishScreenTests
{
    /// <summary>
    /// A mark counts as lit when its first child is switched on; the mark itself is there either
    /// way.
    /// </summary>
    static int Lit(UIFinish f) => f.finishSlider_go.Count(m => m.GetChild(0).ActiveSelf);

    /// <summary>
    /// Asks for the state in the hierarchy, so a button that is on under a switched-off parent
    /// counts as not shown, as does a missing one.
    /// </summary>
    static bool Shown(Node? n) => n != null && n.ActiveInHierarchy;

    /// <summary>Finishes the level on the felting scene's finish screen and waits for every mark and the chest delay.</summary>
    static UIFinish Finish(GameHost e)
    {
        // Read anew on each call, because the felting scene is rebuilt between levels and an
        // instance kept from before belongs to the old scene.
        var finish = UIFinish.Instance;
        finish.ShowUI();
        // Half a second for each mark, then the chest delay, then a margin of 0.2 s. With three
        // marks that is 1.7 s plus the delay. The wait covers the full target even when fewer
        // marks light, so a chest that wrongly opened would be seen.
        e.StepSeconds(0.5 * finish.finishSlider_go.Count + UIFinish.ChestDelay + 0.2);
        return finish;
    }

    /// <summary>Presses Next and follows the game through the hall back into a fresh felting scene.</summary>
    static void Next(GameHost e)
    {
        // Needs a finish screen whose Next button is showing. Variables holding the old UIFinish
        // are stale once this returns.
        e.Click(UIFinish.Instance.nextBtn!.Node);
        e.Step();
        Assert.Equal("RoomHall", e.World.Scenes.ActiveName);
        // The hall passes on to the next level by itself within this time; the test of the Over
        // button relies on the contrast, where the hall stays.
        e.StepSeconds(1.2);
        Assert.Equal("MainGame", e.World.Scenes.ActiveName);
        // Gives the new felting scene time to settle before the caller uses its panels.
        e.StepSeconds(0.6);
    }

    /// <summary>
    /// Walks three levels against a target of 3, so the stored count goes 1, 2, 3 and only the last
    /// finish may open the chest.
    /// </summary>
    [Fact]
    public void Marks_light_one_by_one_towards_the_target_and_two_Next_presses_later_the_chest_opens()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        e.StartMainGame();
        var finish = UIFinish.Instance;
        Assert.Equal("chuozhen2", finish.curPN!.pn_Name);

        // Calls ShowUI directly instead of Finish, so that the moments between the marks can be
        // checked.
        finish.ShowUI();
        Assert.Equal(3, finish.finishSlider_go.Count);
        Assert.Equal(0, Lit(finish));
        Assert.Equal("2 more levels to earn it", finish.pokingText!.Value);
        // Marks light 0.5 s apart, so 0.55 s is just past the first.
        e.StepSeconds(0.55);
        Assert.Equal(1, Lit(finish));
        // By 2.55 s all three marks would have had their turn; only one is lit because lighting
        // stops at the stored count.
        e.StepSeconds(2);
        Assert.Equal(1, Lit(finish));
        Assert.True(Shown(finish.nextBtn!.Node));
        Assert.Equal(0f, finish.treasureChestCanvas!.Alpha);
        Assert.Equal(1, e.Prefs.GetInt("curModelIndex_"));
        Assert.Equal(1, e.Prefs.GetInt("complete_FirstLevel_ShowTips"));
        Assert.Equal(1, e.Prefs.GetInt("Lattice_cat"));
        Assert.True(e.Logs.Contains("Feed ad of type 3"));
        Assert.Single(e.Events("chapter_unlock"));

        Next(e);
        Assert.Equal(1, e.Prefs.GetInt("LoadNextLevel"));
        // The count has already moved on to 2 here, before the second level's finish screen is
        // shown.
        Assert.Equal(2, e.Prefs.GetInt("completeIndex"));
        Assert.Equal("dog", GameServices.Of(e.World).Rooms.Selected);
        Assert.Equal(1f, UITop.Instance.returnCanvas!.Alpha);
        finish = Finish(e);
        Assert.Equal((2, "1 more levels to earn it"), (Lit(finish), finish.pokingText!.Value));
        Assert.Equal(0f, finish.treasureChestCanvas!.Alpha);

        Next(e);
        finish = UIFinish.Instance;
        finish.ShowUI();
        // At 1.4 s the marks due at 0.5 and 1.0 s are lit and the third, due at 1.5 s, is not, so
        // the chest must still be hidden.
        e.StepSeconds(1.4);
        Assert.Equal((2, "0 more levels to earn it"), (Lit(finish), finish.pokingText!.Value));
        Assert.Equal(0f, finish.treasureChestCanvas!.Alpha);
        // Brings the time to 1.6 s, past the third mark, which completes the target and swaps the
        // ordinary content for the chest.
        e.StepSeconds(0.2);
        Assert.Equal(3, Lit(finish));
        Assert.Equal(1f, finish.treasureChestCanvas.Alpha);
        Assert.Equal(0f, finish.subjectCanvas!.Alpha);
        Assert.Equal("Mint Needle", finish.TC_pnName!.Value);
        Assert.Equal(("Speed", "+30%"), (finish.TC_pnSpeed!.Value, finish.TC_pnSpeed.Node.GetChild(0).GetComponent<Text>()!.Value));
        Assert.Equal(1, e.Prefs.GetInt("Show_needle"));
        Assert.Single(e.Events("Show_needle"));
        // Two scene changes have gone by, so a second instance here would mean an old finish
        // screen outlived its scene.
        Assert.Single(e.World.FindObjectsOfType<UIFinish>());
        Assert.Equal(3, e.Prefs.GetInt("curModelIndex_"));
    }

    /// <summary>
    /// Replaces the room step with a recorder that notes the part asked for and the level count at
    /// that moment. The count changes from 0 to 1 between the two calls, which pins their order
    /// around it.
    /// </summary>
    [Fact]
    public void The_room_progress_step_runs_its_first_part_before_the_level_is_counted_and_the_rest_after()
    {
        using var e = GameHost.WithEconomy();
        var seen = new List<(RoomProgressPart, int)>();
        e.FakeRooms().Step = part =>
        {
            seen.Add((part, e.Prefs.GetInt("curModelIndex_", 0)));
            // Answers true for Rest alone; with that answer the finish screen shows the Over
            // button.
            return part == RoomProgressPart.Rest;
        };
        e.StartMainGame();
        var finish = Finish(e);
        Assert.Equal([(RoomProgressPart.FirstUnlock, 0), (RoomProgressPart.Rest, 1)], seen);
        Assert.True(Shown(finish.overBtn!.Node));
        e.Click(finish.overBtn.Node);
        e.Step();
        Assert.Equal("RoomHall", e.World.Scenes.ActiveName);
        // Longer than the 1.2 s in which Next leaves the hall, so staying here shows that Over
        // does not start another level.
        e.StepSeconds(1.5);
        Assert.Equal("RoomHall", e.World.Scenes.ActiveName);
    }

    /// <summary>
    /// A stored 7 against a target of 3 is written back as 3, so the marks and the chest behave as
    /// for an exact hit.
    /// </summary>
    [Fact]
    public void A_stored_count_above_the_target_is_lowered_and_opens_the_chest()
    {
        using var e = GameHost.WithEconomy();
        e.Prefs.SetInt("completeIndex", 7);
        e.StartMainGame();
        var finish = Finish(e);
        Assert.Equal(3, e.Prefs.GetInt("completeIndex"));
        Assert.Equal(3, Lit(finish));
        Assert.Equal(1f, finish.treasureChestCanvas!.Alpha);
    }

    /// <summary>
    /// Closing without the video marks chuozhen2 as passed over, sets the count back to 0 and makes
    /// chuozhen4 the target. The recorded calls show the stage told false when the chest opens and
    /// true when it closes.
    /// </summary>
    [Fact]
    public void Closing_the_chest_demotes_one_needle_and_the_next_target_starts_from_none()
    {
        using var e = GameHost.WithEconomy();
        e.Prefs.SetInt("completeIndex", 3);
        var figure = new List<bool>();
        e.StartMainGame();
        e.FakeEconomyStage().SetPivoRootState = figure.Add;
        var finish = Finish(e);
        Assert.Equal([false], figure);
        e.Click(finish.treasureChestCanvas!.Node.FindDeep("closeButton")!);

        Assert.Equal(1, e.Prefs.GetInt("Demotion_chuozhen2"));
        Assert.False(e.Prefs.HasKey("Demotion_chuozhen4"));
        Assert.Equal(0, e.Prefs.GetInt("completeIndex"));
        Assert.Equal("chuozhen4", finish.curPN!.pn_Name);
        Assert.Equal(["chuozhen4"], finish.pn_unlock.Select(p => p.pn_Name));
        // A frame runs before the marks are counted. Both the list and the parent's children must
        // then be five, so none of the three marks of the old target remains.
        e.Step();
        Assert.Equal(5, finish.finishSlider_go.Count);
        Assert.Equal(5, finish.sliderParet!.ChildCount);
        Assert.Equal(0, Lit(finish));
        Assert.Equal("5 more levels to earn it", finish.pokingText!.Value);
        Assert.Equal(0f, finish.treasureChestCanvas.Alpha);
        Assert.Equal(1f, finish.subjectCanvas!.Alpha);
        Assert.Equal([false, true], figure);

        // In the list the passed-over needle is now a video needle.
        e.OpenNeedles();
        Assert.Equal(PokingNeedleEnum.Rewarded_PN, e.Cell(2).curPokingNeedle);
    }

    /// <summary>
    /// With a target of 1, closing the chest sets the count to 0 and Next raises it to 1, which
    /// meets the target again. The two progress needles are thus used up in two finishes, leaving
    /// the state with no target to be checked.
    /// </summary>
    [Fact]
    public void A_target_of_one_opens_the_chest_on_every_finish_after_a_chest()
    {
        Needle[] needles = [new("chuozhen0", PokingNeedleEnum.Free_PN), new("p1", PokingNeedleEnum.Progress_PN, Progress: 1), new("p2", PokingNeedleEnum.Progress_PN, Progress: 1)];
        using var e = GameHost.WithEconomy(needles);
        e.StartMainGame();
        var finish = Finish(e);
        Assert.Equal(1f, finish.treasureChestCanvas!.Alpha);
        finish.CloseTreasureChestPanel();
        Assert.Equal("p2", finish.curPN!.pn_Name);
        Assert.True(Shown(finish.nextBtn!.Node));

        Next(e);
        Assert.Equal(1, e.Prefs.GetInt("completeIndex"));
        finish = Finish(e);
        Assert.Equal("p2", finish.curPN!.pn_Name);
        Assert.Equal(1f, finish.treasureChestCanvas!.Alpha);

        // The last progress needle passed over: no target, no marks and no chest from now on.
        finish.CloseTreasureChestPanel();
        Assert.Null(finish.curPN);
        Assert.Empty(finish.pn_unlock);
        Next(e);
        // With no marks the helper still waits the chest delay plus 0.2 s, so the hidden chest
        // below is not just a matter of looking too early.
        finish = Finish(e);
        Assert.Null(finish.curPN);
        Assert.Empty(finish.finishSlider_go);
        Assert.Equal(0f, finish.treasureChestCanvas!.Alpha);
        Assert.True(Shown(finish.nextBtn!.Node));
    }

    /// <summary>
    /// Follows the reward from the button through the video to the popup. Unlike closing, it also
    /// stores the needle as unlocked and selected, yet the count and the target move on in the same
    /// way.
    /// </summary>
    [Fact]
    public void Watching_the_chest_video_gives_selects_and_passes_on_the_needle()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        e.CopyNeedleModels();
        e.Prefs.SetInt("completeIndex", 3);
        var panels = e.StartMainGame();
        var finish = Finish(e);
        Assert.Equal("chuozhen2", Assert.Single(finish.go_poking!.Children).Name);
        e.Click(finish.treasureChestCanvas!.Node.FindDeep("receiveButton")!);
        Assert.Equal(TrackEvent_Reward.gift_needle, EnumEvent.track_Reward);
        Assert.Equal("Pn_Cumulative", e.Ads.ShowingScene);
        e.WatchVideo();

        var popup = e.World.FindObjectOfType<RewardPrefab>()!;
        Assert.NotNull(popup);
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen2"));
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen2"));
        // Only one needle may be selected, so the starting needle must have no selection key left.
        Assert.False(e.Prefs.HasKey("curUserPN_chuozhen0"));
        Assert.Equal(0.1f, panels.Needles.addSpeed);
        Assert.Equal(0, e.Prefs.GetInt("completeIndex"));
        Assert.Equal(1, e.Prefs.GetInt("Demotion_chuozhen2"));
        Assert.Equal("chuozhen4", finish.curPN!.pn_Name);
        Assert.Equal(0f, finish.treasureChestCanvas.Alpha);
        // The reward callback is static and must be empty after use, or a later video could grant
        // this needle again.
        Assert.Null(GPAdsManager.OnWatchRewardedCompleted);
        Assert.Equal(["2"], e.Events("Get_needle").Select(l => (string?)l["properties"]!["Type2"]));
        Assert.Equal("chuozhen2", Assert.Single(popup.go_poking!.Children).Name);
        Assert.Equal("Mint Needle", popup.TC_pnName!.Value);

        e.Click(popup.Node.FindDeep("ClaimButton")!);
        e.Step();
        Assert.True(popup.IsDestroyed);
        Assert.Equal(1f, finish.subjectCanvas!.Alpha);
        // Owned, the needle stays an ordinary needle of the list although it is marked passed over.
        e.OpenNeedles();
        var cell = e.Cell(2);
        Assert.True(cell.curPN);
        Assert.False(Shown(cell.rewardGo));
    }

    /// <summary>
    /// Advertising is switched off before the scene starts. The usual receive and close buttons
    /// give way to a separate close button, which still passes the needle over.
    /// </summary>
    [Fact]
    public void Without_advertising_the_chest_offers_only_its_close_control()
    {
        using var e = GameHost.WithEconomy();
        e.Config.shouldShowADS = false;
        e.Prefs.SetInt("completeIndex", 3);
        e.StartMainGame();
        var finish = Finish(e);
        var chest = finish.treasureChestCanvas!.Node;
        Assert.False(chest.FindDeep("receiveButton")!.ActiveSelf);
        Assert.False(chest.FindDeep("closeButton")!.ActiveSelf);
        Assert.True(chest.FindDeep("shouldShowADS_CLoseButton")!.ActiveSelf);
        Assert.False(finish.goldIncreaseBtn!.ActiveSelf);
        // Calls the handler directly, past the hidden button: without advertising it must leave
        // the chest open.
        finish.ReceiveButton();
        Assert.Equal(1f, finish.treasureChestCanvas.Alpha);
        e.Click(chest.FindDeep("shouldShowADS_CLoseButton")!);
        Assert.Equal(1, e.Prefs.GetInt("Demotion_chuozhen2"));
        Assert.Equal(0f, finish.treasureChestCanvas.Alpha);
    }

    /// <summary>
    /// Builds a scene holding just the finish screen and tries both ways of opening the chest;
    /// neither may make it visible.
    /// </summary>
    [Fact]
    public void The_chest_stays_hidden_outside_the_felting_scene()
    {
        using var e = GameHost.WithEconomy();
        e.World.Scenes.Register(SceneNumbers.Cover, "Cover", _ => EconomyPanels.AddFinishScreen(Widgets.OverlayCanvas("Cover", 0).Node));
        e.World.Scenes.LoadSceneNow(SceneNumbers.Cover);
        e.StepSeconds(0.6);
        var finish = UIFinish.Instance;
        finish.ShowTreasureChest();
        Assert.Equal(0f, finish.treasureChestCanvas!.Alpha);
        finish.TreasureChestCanvasState(true);
        Assert.Equal(0f, finish.treasureChestCanvas.Alpha);
    }

    /// <summary>
    /// The stored level count starts from zero, so a first level of 3 means count 2. With a spacing
    /// of 2 the ad appears at 2, 4 and 6, while 0, 1, 3, 5 and 7 fall below the gate.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 2, 4, 6 })]
    [InlineData(false, new int[0])]
    public void Next_offers_interstitials_from_the_third_level_every_second_level(bool available, int[] shownAt)
    {
        using var e = GameHost.WithEconomy();
        e.Config.firstLevelShowInterstitial = 3;
        e.Config.levelSpacing = 2;
        e.BootAds();
        var shown = new List<int>();
        for (int m = 0; m <= 7; m++)
        {
            e.StartMainGame();
            e.Prefs.SetInt("curModelIndex_", m);
            // Taken before the press, so that it tells whether an ad was ready at that moment.
            bool loaded = e.Ads.InterstitialLoaded;
            // No interstitial to give: the ad manager's cooldown holds every one back.
            if (!available) GPAdsManager.instance!.dt = DateTime.MaxValue.AddYears(-1);
            UIFinish.Instance.OnClickNextLevel();
            if (e.Ads.Showing == DesktopAdShowing.Interstitial)
            {
                Assert.True(loaded);
                shown.Add(m);
                Assert.Equal(TrackEvent_Interstitial.next_level, EnumEvent.track_Interstitial);
                // Closed at once, so the next pass does not mistake this ad for a new one.
                e.Ads.CloseInterstitial();
            }
            e.StepSeconds(12);
        }
        Assert.Equal(shownAt, shown);
        // The gate moves on whether or not an interstitial was there: 2 -> 4 -> 6 -> 8.
        Assert.Equal(8, e.Prefs.GetInt("show_FPSI_Index"));
    }

    /// <summary>
    /// Checks the balance, its label and a single Get_gold event, and that the button goes away
    /// after use so the video cannot be claimed twice from it.
    /// </summary>
    [Fact]
    public void The_more_gold_video_grants_the_configured_gold_once()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var panels = e.StartMainGame();
        var finish = Finish(e);
        Assert.True(finish.goldIncreaseBtn!.ActiveSelf);
        float middle = e.Platform.ScreenWidth / 2f;
        var next = finish.nextBtn!.Node;
        Assert.True(GameHost.ScreenCentre(finish.goldIncreaseBtn).X < middle && GameHost.ScreenCentre(next).X > middle, "the two buttons do not stand side by side");
        e.Click(finish.goldIncreaseBtn);
        Assert.Equal(TrackEvent_Reward.more_gold, EnumEvent.track_Reward);
        e.WatchVideo();
        Assert.Equal(130, panels.Gold.GoldNumber);
        Assert.Equal("130", panels.Top.goldText!.Value);
        Assert.False(finish.goldIncreaseBtn.ActiveSelf);
        // The layout needs a frame to close the gap left by the hidden button.
        e.Step();
        // Next, alone now, stands in the middle.
        Assert.Equal(middle, GameHost.ScreenCentre(next).X, 1);
        Assert.Equal("more_gold", (string?)Assert.Single(e.Events("Get_gold"))["properties"]!["position"]);
    }

    /// <summary>
    /// While the offer is open the chest takes no input and its needle model is off; closing the
    /// offer must restore both.
    /// </summary>
    [Fact]
    public void The_needle_details_open_the_video_offer_over_the_chest()
    {
        using var e = GameHost.WithEconomy();
        e.Prefs.SetInt("completeIndex", 3);
        e.StartMainGame();
        var finish = Finish(e);
        e.Click(finish.treasureChestCanvas!.Node.FindDeep("NeedleDetails")!);
        Assert.True(finish.FXR_GO!.ActiveSelf);
        Assert.False(finish.treasureChestCanvas.Interactable);
        Assert.False(finish.go_poking!.ActiveSelf);
        e.Click(finish.FXR_GO.FindDeep("CloseButton")!);
        Assert.False(finish.FXR_GO.ActiveSelf);
        Assert.True(finish.treasureChestCanvas.Interactable);
        Assert.True(finish.go_poking.ActiveSelf);
    }

    [Fact]
    public void Without_an_unfinished_model_left_the_Next_button_is_not_offered()
    {
        using var e = GameHost.WithEconomy();
        // Marks all models but the first as finished, so finishing the current level leaves
        // nothing for Next to lead to.
        foreach (var m in GameHost.RoomModels.Skip(1)) e.Prefs.SetInt("Lattice_" + m, 1);
        e.StartMainGame();
        var finish = Finish(e);
        Assert.Empty(GameServices.Of(e.World).Rooms.Incomplete);
        Assert.False(Shown(finish.nextBtn!.Node));
    }
}
