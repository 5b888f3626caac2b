/*
 * Drives the needle list as a player would and checks what its cells show, what a tap does and how
 * needles are bought, earned by video or offered. Most tests start the main game, open the list,
 * then fetch cells by zero-based position and tap them. Results are read from the stored
 * preferences, where Unlock_ marks ownership and curUserPN_ the selection, and from the panels and
 * recorded events. A video needle is granted in two steps, the tap that starts the video and the
 * completion that runs the subscribed handlers, so several tests check what remains subscribed in
 * between.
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

public sealed class NeedleGridTests
{
    /// <summary>
    /// Looks at the node's own flag and not at its parents, so a part can count as shown while the
    /// panel around it is hidden. A missing part counts as hidden.
    /// </summary>
    static bool Shown(Node? n) => n != null && n.ActiveSelf;

    static bool Shown(Component? c) => c != null && c.Node.ActiveSelf;

    [Fact]
    public void Seven_needles_make_three_rows_and_the_last_row_shows_one_cell()
    {
        using var e = GameHost.WithEconomy();
        var panels = e.StartMainGame();
        e.OpenNeedles();
        var list = panels.Needles.pn_ListViewManager!.mLoopListView!;
        // Three cells to a row: seven needles fill two rows and leave one for the third.
        Assert.Equal(3, list.RowCount);
        list.ScrollTo(2);
        e.Step(2);
        var last = list.GetShownRow(2)!.GetComponent<ListItem>()!.items;
        // The unused cells of the last row stay in place and are switched off, so code that walks
        // a row has to expect inactive cells.
        Assert.Equal([true, false, false], last.Select(c => c.Node.ActiveSelf));
        Assert.Equal("chuozhen6", last[0].pn_ItemData!.pn_Name);
        Assert.Equal(7, last[0].pn_ItemData!.pn_index);
    }

    [Fact]
    public void Every_kind_of_cell_shows_how_the_needle_is_obtained()
    {
        using var e = GameHost.WithEconomy();
        e.StartMainGame();
        e.OpenNeedles();

        // The free needle is selected on first start. With advertising on, a bonus of zero gets no
        // line, which is why both lines are hidden here.
        var free = e.Cell(0);
        Assert.True(free.curPN);
        Assert.True(Shown(free.selectGo) && Shown(free.selectGo_image));
        Assert.False(Shown(free.lockState));
        Assert.Equal("Wooden Needle", free.pnName!.Value);
        Assert.False(Shown(free.pnSpeed) || Shown(free.pnRange));

        var gold = e.Cell(1);
        Assert.True(Shown(gold.goldGo) && Shown(gold.unLockState) && Shown(gold.levelUnlock));
        Assert.False(Shown(gold.rewardGo) || Shown(gold.clock_image) || Shown(gold.selectGo));
        Assert.Equal("200", gold.goldText!.Value);
        // No level to reach: the line says it can be bought, not "Unlocked" over its price.
        Assert.Equal("Ready to buy", gold.levelUnlock!.Value);
        Assert.True(gold.m_Button!.Interactable);

        // A progress needle that is still locked hides its name and picture and cannot be tapped.
        // Its label gives the number of levels instead.
        var progress = e.Cell(2);
        Assert.False(progress.m_Button!.Interactable);
        Assert.True(Shown(progress.clock_image) && Shown(progress.lockState) && Shown(progress.levelUnlock));
        Assert.False(Shown(progress.SketchMap) || Shown(progress.unLockState) || Shown(progress.goldGo) || Shown(progress.rewardGo));
        Assert.Equal("Unlocks after 3 levels", progress.levelUnlock!.Value);
        Assert.Equal("???", progress.pnName!.Value);

        // Each bonus has its own line: this needle adds speed but no range, so one line shows and
        // the other does not.
        var video = e.Cell(3);
        Assert.True(Shown(video.rewardGo) && Shown(video.pnSpeed));
        Assert.False(Shown(video.levelUnlock) || Shown(video.pnRange) || Shown(video.goldGo));
        Assert.Equal("Speed+30%", video.pnSpeed!.Value);

        Assert.Equal("Unlocks after 8 levels", e.Cell(4).levelUnlock!.Value);
        var normal = e.Cell(6);
        Assert.Equal("???", normal.pnName!.Value);
        Assert.True(Shown(normal.unLockState));
    }

    [Fact]
    public void Taps_select_buy_and_count_with_a_half_second_guard()
    {
        using var e = GameHost.WithEconomy();
        // Exactly the price of the gold needle tapped further down.
        e.Config.goldNumber = 200;
        var panels = e.StartMainGame();
        e.OpenNeedles();

        // Within half a second of the last accepted tap a tap is ignored, though the tapped needle is recorded.
        e.TapNeedle(5);
        // Cleared so that the next check can tell that even an ignored tap records its needle.
        panels.Needles.clickPnName = "";
        // A raw click comes straight after the last tap and falls within the guard. TapNeedle gets
        // through each time, as the count going from 1 to 2 below shows.
        e.Click(e.Cell(5).Node);
        Assert.Equal("chuozhen5", panels.Needles.clickPnName);
        Assert.Equal(1, e.Prefs.GetInt("CumulativePn_Count"));
        e.TapNeedle(5);
        Assert.Equal(2, e.Prefs.GetInt("CumulativePn_Count"));
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen5"));
        // Selecting a needle removes the key of the one before, so one selection remains stored.
        Assert.False(e.Prefs.HasKey("curUserPN_chuozhen0"));
        Assert.Equal(1.2f, panels.Needles.curPnSpeed, 5);
        Assert.True(e.Cell(5).curPN);
        Assert.False(e.Cell(0).curPN);

        // Exactly enough gold buys the needle and leaves nothing.
        e.TapNeedle(1);
        // 200 - 200 = 0: a balance equal to the price is enough.
        Assert.Equal(0, panels.Gold.GoldNumber);
        Assert.Equal("0", panels.Top.goldText!.Value);
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen1"));
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen1"));
        Assert.Equal(200, e.Prefs.GetInt("CumulativeGold_Del"));
        Assert.False(Shown(e.Cell(1).goldGo));
        Assert.Equal("Speed+15%", e.Cell(1).pnSpeed!.Value);

        // Owned: a tap selects it again for nothing.
        e.TapNeedle(0);
        e.TapNeedle(1);
        // With no gold left the needle could not be bought again, so the selection can come only
        // from ownership.
        Assert.Equal(0, panels.Gold.GoldNumber);
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen1"));

        // A locked progress needle cannot be tapped; a tap on Normal does nothing.
        e.TapNeedle(2);
        e.TapNeedle(6);
        Assert.False(e.Prefs.HasKey("Unlock_chuozhen2"));
        Assert.False(e.Prefs.HasKey("curUserPN_chuozhen6"));
    }

    [Fact]
    public void Short_of_gold_the_gold_panel_opens_with_advertising_and_nothing_happens_without()
    {
        using var e = GameHost.WithEconomy();
        var panels = e.StartMainGame();
        e.OpenNeedles();
        // The price is 200 and the balance 100. The gold panel takes the place of the needle list,
        // and closing it brings the list back.
        e.TapNeedle(1);
        Assert.Equal(1f, panels.Gold.goldCanvasGroup!.Alpha);
        Assert.Equal(0f, panels.Needles.pokingNeedle!.Alpha);
        Assert.Equal(100, panels.Gold.GoldNumber);
        panels.Gold.HideUIGold();
        Assert.Equal(1f, panels.Needles.pokingNeedle.Alpha);

        // Without advertising there is no video to earn gold with, so the same tap opens no panel
        // and buys nothing.
        e.Config.shouldShowADS = false;
        e.TapNeedle(1);
        Assert.Equal(0f, panels.Gold.goldCanvasGroup.Alpha);
        Assert.False(e.Prefs.HasKey("Unlock_chuozhen1"));
    }

    [Fact]
    public void A_video_needle_is_earned_by_its_video_and_only_the_needle_tapped_last_is_granted()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var panels = e.StartMainGame();
        e.OpenNeedles();

        // An aborted video leaves the handler subscribed; the next completed needle video grants only the last tap.
        e.TapNeedle(3);
        Assert.Equal(TrackEvent_Reward.needle, EnumEvent.track_Reward);
        Assert.Equal("Pn_Reward", e.Ads.ShowingScene);
        e.AbortVideo();
        Assert.False(e.Prefs.HasKey("Unlock_chuozhen3"));

        // The demotion mark turns a progress needle into one that a video can earn. After
        // RefreshItem the cell reports the rewarded kind, loses its clock and can be tapped.
        e.Prefs.SetInt("Demotion_chuozhen2", 1);
        panels.Needles.RefreshItem();
        var demoted = e.Cell(2);
        Assert.Equal(PokingNeedleEnum.Rewarded_PN, demoted.curPokingNeedle);
        Assert.True(Shown(demoted.rewardGo) && demoted.m_Button!.Interactable);
        Assert.False(Shown(demoted.clock_image));

        e.TapNeedle(2);
        // Two cells have asked for a video by now, chuozhen3 with the aborted one and chuozhen2
        // with this one. The name recorded by the last tap decides, so a single needle is unlocked
        // and a single event sent.
        e.WatchVideo();
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen2"));
        Assert.False(e.Prefs.HasKey("Unlock_chuozhen3"));
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen2"));
        Assert.Equal(0.1f, panels.Needles.addSpeed);
        Assert.Equal(0.05f, panels.Needles.addRnage);
        Assert.Equal(["1"], e.Events("Get_needle").Select(l => (string?)l["properties"]!["Type2"]));

        // Once owned, a plain tap selects it.
        e.TapNeedle(0);
        e.TapNeedle(2);
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen2"));
        // Selecting an owned video needle must not start another video.
        Assert.Equal(DesktopAdShowing.None, e.Ads.Showing);
    }

    [Fact]
    public void With_advertising_off_every_cell_is_tappable_and_shows_both_bonuses()
    {
        using var e = GameHost.WithEconomy();
        e.Config.shouldShowADS = false;
        var panels = e.StartMainGame();
        e.OpenNeedles();
        // The loop stops before position 6, the Normal needle, which cannot be obtained by a tap.
        for (int i = 0; i < 6; i++)
        {
            var cell = e.Cell(i);
            Assert.True(cell.m_Button!.Interactable, cell.pn_ItemData!.pn_Name);
            Assert.True(Shown(cell.pnSpeed) && Shown(cell.pnRange) && Shown(cell.SketchMap));
            Assert.False(Shown(cell.rewardGo) || Shown(cell.levelUnlock) || Shown(cell.clock_image));
        }
        // With advertising off the bonus lines stay visible even at zero, unlike in the usual
        // grid.
        Assert.Equal("Range+0%", e.Cell(3).pnRange!.Value);

        // A video needle is selected without a video and stays locked; a progress needle is selected and unlocked.
        e.TapNeedle(3);
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen3"));
        Assert.False(e.Prefs.HasKey("Unlock_chuozhen3"));
        e.TapNeedle(2);
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen2"));
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen2"));
        Assert.Equal(0.1f, panels.Needles.addSpeed);
    }

    [Fact]
    public void The_felting_scenes_needle_model_follows_the_selection_only_there()
    {
        using var e = GameHost.WithEconomy();
        e.CopyNeedleModels();
        var holder = new Node("pnTools", e.World);
        // The holder has to outlive the change to the hall. Only then does its being empty at the
        // end mean that no model was added.
        e.World.DontDestroyOnLoad(holder);
        e.FakeEconomyStage().NeedleToolHolder = () => holder;
        e.StartMainGame();
        e.OpenNeedles();
        e.TapNeedle(5);
        e.Step();
        // Destruction is deferred, so a replaced model can still be listed among the children and
        // is filtered out.
        Assert.Equal(["chuozhen5"], holder.Children.Where(c => !c.IsDestroyPending).Select(c => c.Name));

        // Works on a copy of the list, since destroying children can change the collection being
        // walked.
        foreach (var c in holder.Children.ToList()) c.Destroy();
        e.StartHall();
        PokingNeedleManager.Instance.ShowPokingNeedle();
        e.Step(2);
        e.TapNeedle(0);
        e.Step();
        // In the hall the tap still stores the selection, but no model is put into the holder.
        Assert.Empty(holder.Children);
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen0"));
    }

    [Fact]
    public void Opening_and_closing_the_list_hides_and_shows_the_figure_and_the_bar()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        e.Prefs.SetInt("curModelIndex_", 1);
        var panels = e.StartMainGame();
        var figure = new List<bool>();
        e.FakeEconomyStage().SetPivoRootState = figure.Add;
        e.Click(panels.Top.pokingButton!);
        Assert.Equal(1f, panels.Needles.pokingNeedle!.Alpha);
        Assert.False(panels.Top.uiTopCancas!.BlocksRaycasts);
        Assert.Single(e.Events("Open_needle"));
        e.Click(panels.Needles.pokingNeedle.Node.FindDeep("CloseButton")!);
        Assert.Equal(0f, panels.Needles.pokingNeedle.Alpha);
        Assert.True(panels.Top.uiTopCancas.BlocksRaycasts);
        // Opening the list hides the figure and closing it shows it again, with one call for each.
        Assert.Equal([false, true], figure);
    }

    [Fact]
    public void The_needle_offer_panel_grants_its_video_needle()
    {
        // The extra needle is needed because chuozhen3 is the only video needle among the seven.
        // Once that is won, chuozhen7 remains to be offered.
        Needle[] needles = [.. GameHost.Seven, new("chuozhen7", PokingNeedleEnum.Rewarded_PN, Range: 0.2f)];
        using var e = GameHost.WithEconomy(needles);
        e.BootAds();
        var panels = e.StartMainGame();
        e.OpenNeedles();
        // A needle won through a cell leaves that cell's handler subscribed (only a close removes it).
        e.TapNeedle(3);
        e.WatchVideo();
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen3"));

        var offer = panels.Needles.pokingNeedle!.Node.FindDeep("VideoNeedleButton")!;
        Assert.True(offer.ActiveSelf);
        e.Click(offer);
        Assert.Equal(1f, panels.Reward.panel!.Alpha);
        Assert.Equal("chuozhen7", panels.Reward.pn_ItemData!.pn_Name);
        // 0.2 times 300 gives 60 percent, the same rule as in the cells.
        Assert.Equal("Range+60%", panels.Reward.pnRange!.Value);
        e.Click(panels.Reward.panel.Node.FindDeep("ReceiveButton")!);
        e.WatchVideo();
        // Whichever handler runs first, the offered needle is the one granted.
        Assert.Equal(0f, panels.Reward.panel.Alpha);
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen7"));
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen7"));
        Assert.Equal(0.2f, panels.Needles.addRnage);
        // One event for each needle, with one-based ids: position 3 gives 4 and position 7 gives
        // 8. The handler left over from the cell must not add a third.
        Assert.Equal([4, 8], e.Events("Get_needle").Select(l => (int)l["properties"]!["ID"]!));
        // No locked video needle left: the offer is gone.
        Assert.False(offer.ActiveSelf);
    }

    [Fact]
    public void The_hall_s_needle_list_offers_its_video_needle_as_the_felting_screen_s_does()
    {
        // Boots the real hall with a prepared store, instead of the panels that StartMainGame
        // returns, so the offer is tested where that scene builds it.
        using var w = GameHost.WithGame(new GameSettings { Language = "English" }, store: p =>
        {
            p.SetInt("curModelIndex_", 1);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("LockStarsCount", 1);
        });
        w.Boot(SceneNumbers.Hall);
        w.ClickButton("NeedleButton");
        w.Step(20);
        var offer = PokingNeedleManager.Instance.pokingNeedle!.Node.FindDeep("VideoNeedleButton")!;
        // Being active is not enough here: the parents must be active too, and the button must be
        // reachable for a click.
        Assert.True(offer.ActiveInHierarchy && w.Reachable(offer), "the hall's needle list has no video offer");
        w.Click(offer);
        w.Step(10);
        var reward = FXR_Reward.Instance;
        Assert.Equal(1f, reward.panel!.Alpha);
        // The panel must show the very needle that the offer button picked.
        Assert.Equal(offer.GetComponent<VideoNeedleOffer>()!.Offered(), reward.pn_ItemData);
        Assert.True(w.Reachable(reward.panel.Node.FindDeep("ReceiveButton")!));
    }

    [Fact]
    public void A_recycled_cell_drops_the_price_video_icon_and_clock_of_its_previous_needle()
    {
        using var e = GameHost.WithEconomy();
        var panels = e.StartMainGame();
        e.OpenNeedles();
        var data = panels.Needles.pn_Data;
        var cell = e.Cell(1);
        // One cell passes through four needles in turn: gold leaves a price, video its icon and
        // progress a clock. The last one needs none of these, so SetItem has to switch off what it
        // does not use. It must also bring back the picture that the progress needle hid.
        cell.SetItem(data[3], 3);
        cell.SetItem(data[2], 2);
        cell.SetItem(data[6], 6);
        Assert.False(Shown(cell.goldGo) || Shown(cell.rewardGo) || Shown(cell.clock_image));
        Assert.True(Shown(cell.SketchMap));
        Assert.Equal("???", cell.pnName!.Value);
    }

    [Fact]
    public void A_keyed_label_made_on_a_live_screen_gets_its_text()
    {
        using var e = GameHost.WithEconomy();
        var canvas = Widgets.OverlayCanvas("UI", 0);
        var label = Widgets.Label(canvas.Node, "L", "", 40, Widgets.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 80), key: "ID_PN_UI_2");
        // No frame is stepped in between, so the key must be resolved while the label is being
        // created.
        Assert.Equal("Speed", label.Value);
        Assert.True(label.Node.ActiveSelf);
    }
}
