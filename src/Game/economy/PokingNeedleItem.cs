/*
 * Draws one needle of the grid and turns a tap on it into a selection, a purchase or a reward
 * video. ListViewManager.Fill calls SetItem, which keeps the catalogue row, works out its kind and
 * has SetItemState redraw from the stored Unlock_, Demotion_ and curUserPN_ flags. OnClickButton
 * records the tapped needle on PokingNeedleManager, acts by kind and ends in the manager's
 * RefreshItem. A video finishes later through static GPAdsManager events; OnCompleteReward then
 * works from the needle recorded on the manager, because this cell may show another row by that
 * time.
 */
using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Economy;

/// <summary>One cell of the needle grid: draws a needle's state and selects, buys or asks for a video on a tap.</summary>
public sealed class PokingNeedleItem : Component
{
    /// <summary>Seconds within which a second tap on the cell is ignored.</summary>
    public const float TapGuardSeconds = 0.5f;

    /// <summary>
    /// The kind in effect, which can differ from the row's pn_Type once a progress needle is
    /// demoted; drawing and taps both go by this one.
    /// </summary>
    public PokingNeedleEnum curPokingNeedle;
    public Node? selectGo;
    public Node? selectGo_image;
    public Node? lockState;
    public Node? unLockState;
    public Node? goldGo;
    public Text? goldText;
    public bool curPN;
    public Node? rewardGo;
    public Node? clock_image;
    public Image? SketchMap;
    public Text? pnName;
    public Text? pnSpeed;
    public Text? pnRange;
    public Text? levelUnlock;
    public Button? m_Button;
    /// <summary>
    /// Unscaled time of the last accepted tap, or of the first enabling before there was one.
    /// </summary>
    public float lastClickTime;
    /// <summary>
    /// The catalogue's own row object, not a copy, so a write to it is seen by the other users of
    /// the catalogue.
    /// </summary>
    public PokingNeedleInfo? pn_ItemData;

    bool listening;

    IPreferences Prefs => World.Preferences;

    static PokingNeedleManager? Manager => PokingNeedleManager.InstanceOrNull is { IsDestroyed: false } m ? m : null;

    static string Localize(string key) => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? "";

    float Now => (float)World.Time.UnscaledTime;

    protected override void OnEnable()
    {
        // Fill switches cells off and on, so this can run again; the flag keeps a single click
        // listener and stops a re-enabled cell from restarting its tap guard.
        if (listening) return;
        listening = true;
        m_Button?.OnClick.AddListener(OnClickButton);
        lastClickTime = Now;
    }

    protected override void OnDestroy()
    {
        // The events are static and would keep calling a destroyed cell; removing a handler that
        // was not added does nothing.
        GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo -= OnClocseRewardVideo;
    }

    /// <summary>Shows a needle in the cell.</summary>
    public void SetItem(PokingNeedleInfo data, int itemIndex)
    {
        pn_ItemData = data;
        // The level is a running total: unlock steps of 0, 5 and 5 give levels 0, 5 and 10, and
        // level 0 gets a "ready" text chosen by pn_Type.
        if (levelUnlock != null) levelUnlock.Value = LevelText(data);
        curPokingNeedle = (PokingNeedleEnum)data.pn_Type;
        // A demoted progress needle takes the kind the manager sets, or the video kind while no
        // manager is live. The row's pn_Type stays as it was.
        if (curPokingNeedle == PokingNeedleEnum.Progress_PN && Prefs.GetInt("Demotion_" + data.pn_Name, 0) == 1)
            curPokingNeedle = Manager?.setPokingNeedle ?? PokingNeedleEnum.Rewarded_PN;
        // Replaces the index read from the catalogue with the one-based grid position, so the cell
        // at index 4 gets 5; taps pass this number on to the manager.
        data.pn_index = itemIndex + 1;
        if (SketchMap != null) SketchMap.Sprite = Widgets.LoadSprite("PokingNeddle_image/" + data.pn_Name);
        SetItemState();
    }

    // A needle with no level to reach says how it is had instead ("Unlocked" over a price read as if it were owned).
    static string LevelText(PokingNeedleInfo data) => data.pn_levelIndex > 0
        ? UiText.Count("ID_PN_UI_4", data.pn_levelIndex)
        : UiText.Get((PokingNeedleEnum)data.pn_Type switch
        {
            PokingNeedleEnum.Gold_PN => "ID_PN_UI_READY_GOLD",
            PokingNeedleEnum.Rewarded_PN => "ID_PN_UI_READY_VIDEO",
            _ => "ID_PN_UI_READY",
        });

    /// <summary>Redraws the cell from the needle's state in the store.</summary>
    public void SetItemState()
    {
        // Later blocks overwrite earlier ones, so their order is their priority: everything
        // hidden, then unlocked or not, demoted, selected, the kind, and last the look without
        // ads.
        var data = pn_ItemData;
        if (data == null) return;
        string name = data.pn_Name;
        bool u = Prefs.GetInt("Unlock_" + name, 0) == 1;
        bool d = Prefs.GetInt("Demotion_" + name, 0) == 1;
        bool s = Prefs.GetInt("curUserPN_" + name, 0) == 1;
        bool a = AdsConfig.shouldShowADS;
        var k = curPokingNeedle;

        // The placeholder stays for a locked progress needle while ads are on, since no block
        // below then gives its name.
        SetName("???");
        Show(pnSpeed, false);
        Show(pnRange, false);
        Show(levelUnlock, false);
        Show(selectGo, false);
        Show(selectGo_image, false);
        Show(lockState, false);
        Show(unLockState, false);
        // A recycled cell must not keep the previous needle's price, video icon or clock: the kinds below set only
        // what they show.
        Show(goldGo, false);
        Show(rewardGo, false);
        ShowPicture(true);

        if (u)
        {
            Show(goldGo, false);
            Show(rewardGo, false);
            ShowPicture(true);
            SetButton(true);
            OwnedLook(data);
        }
        else
        {
            if (levelUnlock != null) levelUnlock.Value = LevelText(data);
            Show(levelUnlock, true);
            Show(unLockState, true);
        }

        if (d)
        {
            // Demotion reveals the name and bonuses even though the needle may still be locked.
            Show(levelUnlock, false);
            Show(unLockState, false);
            OwnedLook(data);
        }

        curPN = s;
        if (s)
        {
            Show(lockState, false);
            Show(selectGo, true);
            Show(selectGo_image, true);
            // Each redraw of the selected cell in this scene rebuilds the model in the holder.
            if (World.Scenes.ActiveName == "MainGame") ShowNeedleModel(name);
        }

        // Still locked by progress: the clock replaces the picture and the button is off, while
        // the level label set above stays visible.
        if (!u && k == PokingNeedleEnum.Progress_PN)
        {
            SetButton(false);
            Show(goldGo, false);
            Show(rewardGo, false);
            ShowPicture(false);
            Show(lockState, true);
            Show(unLockState, false);
        }
        else if (k == PokingNeedleEnum.Rewarded_PN)
        {
            // An unlocked video needle keeps the look set above; with ads off the last block draws
            // it.
            if (!u && a)
            {
                SetButton(true);
                Show(goldGo, false);
                Show(rewardGo, true);
                ShowPicture(true);
                Show(levelUnlock, false);
                ShowBonuses(data, zeroToo: false);
                SetName(data.DisplayName());
            }
        }
        else if (!u && k == PokingNeedleEnum.Gold_PN)
        {
            // The button stays on whatever the balance is, because OnClickButton does the price
            // check.
            SetButton(true);
            Show(rewardGo, false);
            Show(goldGo, true);
            if (goldText != null) goldText.Value = data.pn_gold.ToString(CultureInfo.InvariantCulture);
            ShowPicture(true);
            SetName(data.DisplayName());
        }
        else if (k == PokingNeedleEnum.Free_PN)
        {
            SetButton(true);
            ShowPicture(true);
            SetName(data.DisplayName());
        }

        // Without ads this overrides the kinds above: even a locked progress needle can be tapped
        // and shows its name and both bonuses, a zero one as "+0%".
        if (!a)
        {
            Show(levelUnlock, false);
            SetButton(true);
            ShowPicture(true);
            SetName(data.DisplayName());
            Show(lockState, true);
            Show(rewardGo, false);
            ShowBonuses(data, zeroToo: true);
        }
    }

    void OwnedLook(PokingNeedleInfo data)
    {
        Show(lockState, true);
        ShowBonuses(data, zeroToo: false);
        SetName(data.DisplayName());
    }

    /// <summary>
    /// A bonus of 0.25 reads "+75%". A skipped zero bonus is not hidden here; its label stays off
    /// because SetItemState hid it first.
    /// </summary>
    void ShowBonuses(PokingNeedleInfo data, bool zeroToo)
    {
        if (zeroToo || data.pn_speed != 0)
        {
            if (pnSpeed != null) pnSpeed.Value = Localize("ID_PN_UI_2") + PokingNeedleInfo.BonusText(data.pn_speed);
            Show(pnSpeed, true);
        }
        if (zeroToo || data.pn_range != 0)
        {
            if (pnRange != null) pnRange.Value = Localize("ID_PN_UI_3") + PokingNeedleInfo.BonusText(data.pn_range);
            Show(pnRange, true);
        }
    }

    void ShowNeedleModel(string name)
    {
        var holder = EconomyNeeds.Stage(World).NeedleToolHolder();
        if (holder == null) return;
        // Off the holder at once: the needle input shows the holder's first child, and destruction waits for the frame's end.
        for (int i = holder.ChildCount - 1; i >= 0; i--)
        {
            // Runs from last to first because detaching a child shortens the list; counting up
            // would skip every second one.
            var old = holder.GetChild(i);
            old.SetParent(null, false);
            old.Destroy();
        }
        var model = World.Resources.LoadTemplate("PokingNeddle/" + name);
        // The old model is already gone here, so a missing template leaves the holder empty.
        if (model == null)
        {
            Log.Error("needle model PokingNeddle/" + name + " is missing");
            return;
        }
        model.Instantiate(World, holder);
    }

    void SetName(string text)
    {
        if (pnName != null) pnName.Value = text;
    }

    void SetButton(bool on)
    {
        if (m_Button != null) m_Button.Interactable = on;
    }

    void ShowPicture(bool picture)
    {
        Show(clock_image, !picture);
        Show(SketchMap, picture);
    }

    static void Show(Node? node, bool on)
    {
        // Accepts null, so a cell without one of the optional nodes still draws.
        if (node != null && node.ActiveSelf != on) node.SetActive(on);
    }

    static void Show(Component? widget, bool on) => Show(widget?.Node, on);

    /// <summary>The tap on the cell.</summary>
    public void OnClickButton()
    {
        var data = pn_ItemData;
        var manager = Manager;
        if (data == null || manager == null) return;
        // Recorded before the guard, so even an ignored tap changes the needle that
        // OnCompleteReward will look up.
        manager.clickPnName = data.pn_Name;
        manager.clickPnIndex = data.pn_index;
        manager.clickPnType = data.pn_Type;
        // After a tap accepted at 10.0 s, one at 10.3 is dropped and one at 10.6 passes; a dropped
        // tap does not extend the wait.
        if (Now - lastClickTime < TapGuardSeconds) return;
        lastClickTime = Now;

        bool u = Prefs.GetInt("Unlock_" + data.pn_Name, 0) == 1;
        bool a = AdsConfig.shouldShowADS;
        switch (curPokingNeedle)
        {
            case PokingNeedleEnum.Free_PN:
                manager.SelectNeedle(manager.clickPnName, data);
                // The last argument differs by route: -1 for a free needle, 0 for gold, 1 for a
                // video, 2 for progress.
                manager.UnLockPN_Item(data.pn_Name, data.pn_index, -1);
                break;
            case PokingNeedleEnum.Gold_PN:
                if (u)
                {
                    manager.SelectNeedle(manager.clickPnName, data);
                    break;
                }
                var gold = Live.Of(GoldManager.InstanceOrNull);
                // GoldDel does not check the balance, so this test must come first. With 100 gold
                // a price of 100 passes and leaves 0; a price of 101 opens the panel, or does
                // nothing when ads are off.
                if (gold != null && gold.GoldNumber - data.pn_gold >= 0)
                {
                    gold.GoldDel(data.pn_gold);
                    manager.SelectNeedle(manager.clickPnName, data);
                    manager.UnLockPN_Item(data.pn_Name, data.pn_index, 0);
                    if (Live.Of(UITop.InstanceOrNull)?.goldText is { } label) label.Value = gold.GoldNumber.ToString(CultureInfo.InvariantCulture);
                }
                else if (a)
                {
                    gold?.ShowUIGold();
                }
                break;
            case PokingNeedleEnum.Rewarded_PN:
                if (!u && a)
                {
                    var ads = GPAdsManager.instance;
                    if (ads != null && ads.IsAvailableRewardVideo())
                    {
                        EnumEvent.track_Reward = TrackEvent_Reward.needle;
                        // Subscribed before the video is shown, so its completion cannot come
                        // before the handler is in place.
                        GPAdsManager.OnWatchRewardedCompleted += OnCompleteReward;
                        GPAdsManager.OnCloseRewardVideo += OnClocseRewardVideo;
                        ads.ShowRewarded(RewardType.Pn_Reward);
                        Log.Error("click pn gameObject name  : " + data.pn_Name);
                    }
                }
                else
                {
                    // Already unlocked, or ads are off: the needle is selected without a call to
                    // UnLockPN_Item.
                    manager.SelectNeedle(manager.clickPnName, data);
                }
                break;
            case PokingNeedleEnum.Progress_PN:
                // Reached by an unlocked progress needle, or by a locked one with ads off, since
                // SetItemState otherwise disables the button.
                manager.SelectNeedle(manager.clickPnName, data);
                manager.UnLockPN_Item(data.pn_Name, data.pn_index, 2);
                break;
            default:
                break;
        }
        manager.RefreshItem();
    }

    /// <summary>A completed needle video selects and unlocks the needle tapped last.</summary>
    public void OnCompleteReward()
    {
        var manager = Manager;
        // Gold videos carry another reward type and are passed over. Resetting the type to Normal
        // makes the payment happen once, even if several cells or repeated subscriptions receive
        // the same completion.
        if (GPAdsManager.rewardType == RewardType.Pn_Reward && manager != null)
        {
            Prefs.Save();
            GPAdsManager.rewardType = RewardType.Normal;
            var tapped = manager.Find(manager.clickPnName);
            if (tapped != null)
            {
                manager.SelectNeedle(manager.clickPnName, tapped);
                manager.UnLockPN_Item(manager.clickPnName, manager.clickPnIndex, 1);
            }
            manager.RefreshItem();
        }
        GPAdsManager.OnCloseRewardVideo -= OnClocseRewardVideo;
    }

    /// <summary>
    /// Takes back one completion subscription, the counterpart of the one added by the tap that
    /// asked for the video.
    /// </summary>
    public void OnClocseRewardVideo() => GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
}
