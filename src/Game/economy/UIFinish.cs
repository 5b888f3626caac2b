/*
 * Runs the end of a level: it counts the finish, shows progress towards the current target needle
 * and opens a chest once enough levels are counted. ShowUI drives it: Prepare picks the target,
 * RebuildMarks and ShowProgress draw the count, and ShowProgress either schedules the chest or
 * offers Next. From the chest, a completed video goes through OnCompleteReward, which lets
 * RewardPrefab grant the needle, while closing it skips the needle; both end in Demotion, which
 * moves the target on. The stored "completeIndex" carries the count between levels, and pn_unlock
 * and curPN hold the needles still to come. Video callbacks arrive through static GPAdsManager
 * delegates, so they are subscribed per request and removed in OnDestroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Sound;

namespace Lintora.Game.Economy;

/// <summary>
/// The level finish screen: records the finished model, lights the marks towards the next progress needle, opens the
/// treasure chest when enough levels are counted, and leaves through the hall with Next.
/// </summary>
public sealed class UIFinish : YaSingleton<UIFinish>
{
    public RectTransform? nextBtn;
    public RectTransform? overBtn;
    public Node? finishContainer;
    public Image? poking;
    public Text? pokingText;
    public Template? sliderGo;
    public Node? sliderParet;
    /// <summary>
    /// One node per level the target needs, in lighting order; RebuildMarks refills it and
    /// LightMarks walks it.
    /// </summary>
    public List<Node> finishSlider_go = new();
    public Image? background;
    /// <summary>
    /// Levels counted towards the target, loaded from the store in ShowUI. Later steps write only
    /// the stored value, so this field can lag behind it until the next ShowUI.
    /// </summary>
    public int completeIndex = 1;
    public Template? rewardPrefab;
    public CanvasGroup? subjectCanvas;
    public CanvasGroup? treasureChestCanvas;
    public Node? go_poking;
    /// <summary>
    /// The target needle, or null when no progress needle is left; null means no marks and no
    /// chest.
    /// </summary>
    public PokingNeedleInfo? curPN;
    /// <summary>
    /// Progress needles without a "Demotion_" key, in catalogue order. Demotion removes an entry as
    /// it sets the key, so list and store stay in step.
    /// </summary>
    public List<PokingNeedleInfo> pn_unlock = new();
    public Text? TC_pnName;
    public Text? TC_pnSpeed;
    public Text? TC_pnRange;
    public Node? FXR_GO;

    /// <summary>The video-offer sub-panel's picture and name of the offered needle.</summary>
    public Image? FXR_picture;
    public Text? FXR_pnName;

    /// <summary>The more-gold video control (shown with advertising on, once per finish).</summary>
    public Node? goldIncreaseBtn;

    /// <summary>Seconds from a full count to the chest.</summary>
    public const float ChestDelay = 1.5f;

    /// <summary>Seconds between two marks lighting.</summary>
    public const float MarkInterval = 0.5f;

    /// <summary>
    /// Lets OnEnable do its work once, although the node may be switched off and on again.
    /// </summary>
    bool enabledOnce;
    /// <summary>
    /// Set by Prepare, so ShowUI knows whether the delayed call has already happened.
    /// </summary>
    bool prepared;
    /// <summary>
    /// The running lighting routine, kept so that RebuildMarks can stop it before it replaces the
    /// marks.
    /// </summary>
    Routine? marks;

    /// <summary>The count of finished levels the stage holds after this finish.</summary>
    public int curModelIndex { get; private set; }

    IPreferences Prefs => World.Preferences;

    /// <summary>
    /// Gives an empty string when there is no localization manager or it returns null, so labels
    /// never receive null.
    /// </summary>
    static string Localize(string key) => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? "";

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        // The target is chosen half a second later rather than at once; ShowUI runs Prepare itself
        // if the level ends sooner.
        Invoke(Prepare, 0.5f);
        // With advertising off the chest cannot be won by video, so its watch and close controls
        // give way to a single other close button.
        if (!AdsConfig.shouldShowADS && treasureChestCanvas != null)
        {
            treasureChestCanvas.Node.FindDeep("receiveButton")?.SetActive(false);
            treasureChestCanvas.Node.FindDeep("closeButton")?.SetActive(false);
            treasureChestCanvas.Node.FindDeep("shouldShowADS_CLoseButton")?.SetActive(true);
        }
    }

    /// <summary>
    /// The delegates are static and outlive the scene; a handler left on them would call into a
    /// destroyed screen.
    /// </summary>
    protected override void OnDestroy()
    {
        GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo -= OnClocseRewardVideo;
    }

    /// <summary>Takes the progress needles not yet passed over; the first is the target.</summary>
    public void Prepare()
    {
        prepared = true;
        // The manager's rows are used once it is ready, otherwise the catalogue's own rows, and an
        // empty list if neither exists.
        var rows = Live.Of(PokingNeedleManager.InstanceOrNull) is { IsReady: true } m ? m.pn_Data : PokingNeedleData.Instance?.pn_Models ?? new();
        pn_unlock = rows.Where(r => r.pn_Type == (int)PokingNeedleEnum.Progress_PN && !Prefs.HasKey("Demotion_" + r.pn_Name)).ToList();
        curPN = pn_unlock.Count > 0 ? pn_unlock[0] : null;
        if (curPN != null) ShowOutline(curPN);
    }

    void ShowOutline(PokingNeedleInfo needle)
    {
        if (poking == null) return;
        poking.Sprite = Widgets.LoadSprite("PokingNeddle_Image_Stroke/" + needle.pn_Name);
        poking.SetNativeSize();
    }

    /// <summary>Opens the screen for the level just finished.</summary>
    public void ShowUI()
    {
        // A level finished within half a second of the scene's start still finds its target needle.
        if (!prepared)
        {
            // Drops the pending delayed call, which would otherwise rebuild the list and reset the
            // target while the screen is already open.
            CancelInvoke(Prepare);
            Prepare();
        }
        // The first finished level of an installation opens the first chapter.
        if (GameServices.Of(World).Rooms.Step(RoomProgressPart.FirstUnlock)) TGAEvent.InstanceOrNull?.Chapters_unlock("chapter_unlock", "R0", 1);

        nextBtn?.Node.SetActive(false);
        if (finishContainer != null) StartCoroutine(Grow(finishContainer, 0.5f));

        // This call both adds the finished level and returns the new total, so ShowUI must run
        // once per finished level.
        curModelIndex = EconomyNeeds.Stage(World).AddFinishedLevel();
        if (Live.Of(UITop.InstanceOrNull) is { } top)
        {
            top.pokingButton?.SetActive(true);
            top.BackRoomHall?.SetActive(true);
        }
        if (!Prefs.HasKey("complete_FirstLevel_ShowTips")) Prefs.SetInt("complete_FirstLevel_ShowTips", 1);
        // UITop.Start reads this key and hides the needle and hall buttons while it is 0, so
        // storing the count keeps them visible in later scenes.
        Prefs.SetInt("curModelIndex_", curModelIndex);

        if (GameServices.Of(World).Rooms.Step(RoomProgressPart.Rest)) overBtn?.Node.SetActive(true);

        if (Node.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
        Node.SetActive(true);
        if (Node.GetComponent<CanvasGroup>() is { } own) own.SetShown(true);
        SubjectCanvasState(true);
        goldIncreaseBtn?.SetActive(AdsConfig.shouldShowADS);
        if (background != null) StartCoroutine(FadeIn(background, 0.3f));

        // The first finish finds no key and counts as 1. OnClickNextLevel then stores 2 for the
        // next finish; after a chest has stored 0, Next stores 1.
        completeIndex = Prefs.GetInt("completeIndex", 1);
        if (curPN == null)
        {
            // Every progress needle given or passed over: no marks and no chest.
            OfferNext();
            return;
        }
        // The marks must exist before ShowProgress starts lighting them.
        RebuildMarks(curPN.pn_unlockProgress);
        // ShowProgress opens the chest only on an exact match, so a larger stored count is cut
        // down. A stored 5 with 3 needed becomes 3 and opens the chest; left at 5 it would not.
        if (completeIndex > curPN.pn_unlockProgress)
        {
            completeIndex = curPN.pn_unlockProgress;
            Prefs.SetInt("completeIndex", completeIndex);
        }
        ShowProgress(completeIndex);
    }

    /// <summary>
    /// Scales the node from 0 to full size. The clamp makes a long last frame end at exactly 1:
    /// with 0.5 seconds and frames of 0.2, the scale goes 0.4, 0.8, 1.
    /// </summary>
    IEnumerator Grow(Node node, float seconds)
    {
        node.LocalScale = Vector3.Zero;
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            t += World.Time.DeltaTime;
            float s = Math.Clamp(t / seconds, 0, 1);
            node.LocalScale = new Vector3(s, s, s);
        }
    }

    /// <summary>
    /// Fades only the alpha and keeps the colour found at the start. The win sound follows the
    /// fade, so it depends on a background being set.
    /// </summary>
    IEnumerator FadeIn(Image image, float seconds)
    {
        var c = image.Color;
        image.Color = c with { A = 0 };
        float t = 0;
        while (t < seconds)
        {
            yield return null;
            t += World.Time.DeltaTime;
            image.Color = c with { A = Math.Clamp(t / seconds, 0, 1) };
        }
        image.Color = c with { A = 1 };
        SoundManager.InstanceOrNull?.PlayWinSound();
    }

    void RebuildMarks(int count)
    {
        // LightMarks indexes the list across its waits, so it is stopped before the list is
        // emptied.
        if (marks != null) StopCoroutine(marks);
        marks = null;
        finishSlider_go.Clear();
        if (sliderParet == null) return;
        // Runs backwards because detaching a child shifts the indexes of those after it. Detaching
        // first also takes the old marks out of the parent before the new ones are added.
        for (int i = sliderParet.ChildCount - 1; i >= 0; i--)
        {
            var child = sliderParet.GetChild(i);
            child.SetParent(null, false);
            child.Destroy();
        }
        if (sliderGo == null) return;
        for (int i = 0; i < count; i++) finishSlider_go.Add(sliderGo.Instantiate(World, sliderParet));
    }

    /// <summary>
    /// With 3 levels needed, a count of 2 lights two marks, shows 1 level left and offers Next at
    /// once. A count of 3 shows 0 left and schedules the chest, and ShowTreasureChest brings Next
    /// instead.
    /// </summary>
    void ShowProgress(int c)
    {
        marks = StartCoroutine(LightMarks(c));
        SetLevelsNeeded(c);
        if (curPN != null && c == curPN.pn_unlockProgress) Invoke(ShowTreasureChest, ChestDelay);
        else OfferNext();
    }

    /// <summary>
    /// Waits before each mark, so the third lights after 1.5 seconds. The first child of a mark is
    /// its lit picture; a mark destroyed during the wait is passed by.
    /// </summary>
    IEnumerator LightMarks(int c)
    {
        for (int i = 0; i < c && i < finishSlider_go.Count; i++)
        {
            yield return new WaitForSeconds(MarkInterval);
            var mark = finishSlider_go[i];
            if (!mark.IsDestroyed && mark.ChildCount > 0) mark.GetChild(0).SetActive(true);
        }
    }

    void SetLevelsNeeded(int c)
    {
        if (pokingText == null || curPN == null) return;
        pokingText.Value = UiText.Count("ID_PN_UI_1", curPN.pn_unlockProgress - c);
    }

    /// <summary>
    /// Next appears only while some room is incomplete; otherwise there is no model to go on to.
    /// </summary>
    void OfferNext()
    {
        AdsManager.instance?.ShowFeedAd(3);
        if (GameServices.Of(World).Rooms.Incomplete.Count > 0) nextBtn?.Node.SetActive(true);
    }

    /// <summary>The chest: the target needle offered for a video.</summary>
    public void ShowTreasureChest()
    {
        // Runs from a delayed call, so the target is read now and a null one opens nothing.
        var target = curPN;
        if (target == null) return;
        if (TC_pnName != null) TC_pnName.Value = target.DisplayName();
        SetBonusLabel(TC_pnSpeed, "ID_PN_UI_2", target.pn_speed);
        SetBonusLabel(TC_pnRange, "ID_PN_UI_3", target.pn_range);
        if (GameServices.Of(World).Rooms.Incomplete.Count > 0) nextBtn?.Node.SetActive(true);
        SubjectCanvasState(false);
        EconomyNeeds.Stage(World).SetPivoRootState(false);
        TreasureChestCanvasState(true);
        // A running total of chest openings, kept in the store and sent with the event.
        int shown = Prefs.GetInt("Show_needle", 0) + 1;
        Prefs.SetInt("Show_needle", shown);
        TGAEvent.InstanceOrNull?.TrackShow_needleEvent("Show_needle", shown);
        // Uses the same test as Demotion, so the model shown is of the needle that Demotion will
        // pass over.
        var offered = pn_unlock.Find(p => !Prefs.HasKey("Demotion_" + p.pn_Name));
        if (offered != null && go_poking != null)
        {
            // Removes the previous model first, since instantiating only adds a child.
            ClearModel();
            World.Resources.LoadTemplate("PokingNeddle/" + offered.pn_Name)?.Instantiate(World, go_poking);
            go_poking.SetActive(true);
        }
    }

    /// <summary>Fills a bonus label: its own text the localized name, its first child the "+N%" value.</summary>
    public static void SetBonusLabel(Text? label, string key, float bonus)
    {
        if (label == null) return;
        label.Value = Localize(key);
        if (label.Node.ChildCount > 0 && label.Node.GetChild(0).GetComponent<Text>() is { } value)
            value.Value = PokingNeedleInfo.BonusText(bonus);
    }

    void ClearModel()
    {
        if (go_poking == null) return;
        for (int i = go_poking.ChildCount - 1; i >= 0; i--) go_poking.GetChild(i).Destroy();
    }

    /// <summary>The chest's watch-a-video control.</summary>
    public void ReceiveButton()
    {
        var ads = GPAdsManager.instance;
        if (!AdsConfig.shouldShowADS || ads == null || !ads.IsAvailableRewardVideo()) return;
        EnumEvent.track_Reward = TrackEvent_Reward.gift_needle;
        // Both handlers are attached before the video starts, so that its callbacks find them. The
        // reward type passed below decides which branch of OnCompleteReward runs.
        GPAdsManager.OnWatchRewardedCompleted += OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo += OnClocseRewardVideo;
        ads.ShowRewarded(RewardType.Pn_Cumulative);
    }

    /// <summary>The sub-panel's watch control; the same as the chest's.</summary>
    public void FXR_ReceiveButton() => ReceiveButton();

    /// <summary>Opens the video-offer sub-panel over the chest (a tap on the offered needle).</summary>
    public void Open_FXR_GO()
    {
        if (FXR_GO == null) return;
        if (treasureChestCanvas != null) treasureChestCanvas.Interactable = false;
        // The model is drawn with the world, so it has to be switched off separately or it would
        // show along with the sub-panel.
        go_poking?.SetActive(false);
        if (curPN != null)
        {
            if (FXR_picture != null) FXR_picture.Sprite = Widgets.LoadSprite("PokingNeddle_image/" + curPN.pn_Name);
            if (FXR_pnName != null) FXR_pnName.Value = curPN.DisplayName();
        }
        FXR_GO.SetActive(true);
    }

    public void Clsoe_FXR_GO()
    {
        if (treasureChestCanvas != null && World.Scenes.ActiveName == "MainGame") treasureChestCanvas.SetShown(true);
        go_poking?.SetActive(true);
        FXR_GO?.SetActive(false);
    }

    /// <summary>Asks for a more-gold video; a completed one grants the configuration's <c>goldNumAdd</c>.</summary>
    public void GoldIncrease()
    {
        var ads = GPAdsManager.instance;
        if (!AdsConfig.shouldShowADS || ads == null || !ads.IsAvailableRewardVideo()) return;
        GPAdsManager.OnWatchRewardedCompleted += OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo += OnClocseRewardVideo;
        EnumEvent.track_Reward = TrackEvent_Reward.more_gold;
        ads.ShowRewarded(RewardType.Pn_MultipleGold);
    }

    public void SubjectCanvasState(bool state) => subjectCanvas?.SetShown(state);

    /// <summary>Shows or hides the chest; only in the felting scene.</summary>
    public void TreasureChestCanvasState(bool state)
    {
        // In any other scene the call does nothing, for showing and hiding alike.
        if (World.Scenes.ActiveName != "MainGame") return;
        treasureChestCanvas?.SetShown(state);
        // The needle model is drawn with the world, whatever the panel's alpha.
        if (!state) go_poking?.SetActive(false);
    }

    /// <summary>
    /// Chooses the reward by GPAdsManager.rewardType and resets it to Normal, so a repeated
    /// callback for the same video grants nothing more.
    /// </summary>
    public void OnCompleteReward()
    {
        FXR_GO?.SetActive(false);
        if (GPAdsManager.rewardType == RewardType.Pn_Cumulative)
        {
            Prefs.Save();
            GPAdsManager.rewardType = RewardType.Normal;
            Prefs.SetInt("completeIndex", 0);
            EconomyNeeds.Stage(World).SetPivoRootState(false);
            TreasureChestCanvasState(false);
            // Must come before Demotion, which replaces curPN with the next needle; in the other
            // order the popup would hand over the wrong one.
            if (rewardPrefab != null && curPN != null)
                // Where the chest was: over the top bar.
                rewardPrefab.Instantiate(World, treasureChestCanvas?.Node.Parent ?? Node).GetComponent<RewardPrefab>()?.Grant(curPN);
            Demotion();
        }
        else if (GPAdsManager.rewardType == RewardType.Pn_MultipleGold)
        {
            GPAdsManager.rewardType = RewardType.Normal;
            GrantMoreGold();
        }
        // Empties the whole delegate, so copies of this handler added by repeated requests go too.
        GPAdsManager.OnWatchRewardedCompleted = null;
    }

    /// <summary>
    /// Grants nothing without a wallet or with an amount of 0 or less, and then leaves the button
    /// up. After a grant the button stays hidden until the next ShowUI.
    /// </summary>
    void GrantMoreGold()
    {
        int gold = Config.InstanceOrNull?.goldNumAdd ?? 0;
        var wallet = Live.Of(GoldManager.InstanceOrNull);
        if (wallet == null || gold <= 0) return;
        wallet.GoldAdd(gold);
        TGAEvent.InstanceOrNull?.GetGoldEvent("Get_gold", TrackEvent_GetGold.more_gold, gold);
        if (Live.Of(UITop.InstanceOrNull)?.goldText is { } label) label.Value = wallet.GoldNumber.ToString(CultureInfo.InvariantCulture);
        goldIncreaseBtn?.SetActive(false);
    }

    /// <summary>
    /// After the video closes, a later completion no longer reaches this screen until a new request
    /// subscribes again.
    /// </summary>
    public void OnClocseRewardVideo() => GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;

    /// <summary>The chest's close control: the needle is passed over.</summary>
    public void CloseTreasureChestPanel()
    {
        AdsManager.instance?.ShowFeedAd(3);
        Demotion();
        // The next needle starts from nothing; Next then raises this 0 to 1 for the following
        // finish.
        Prefs.SetInt("completeIndex", 0);
        TreasureChestCanvasState(false);
        EconomyNeeds.Stage(World).SetPivoRootState(true);
        if (SAUtil.isWidthSreen()) EconomyNeeds.Stage(World).ScaleFigure(0.9f);
        SubjectCanvasState(true);
    }

    /// <summary>Passes the target needle over; the next progress needle becomes the target.</summary>
    public void Demotion()
    {
        // Returns without any change when no needle in the list is left to pass over.
        int at = pn_unlock.FindIndex(p => p.pn_Type == (int)PokingNeedleEnum.Progress_PN && !Prefs.HasKey("Demotion_" + p.pn_Name));
        if (at < 0) return;
        var demoted = pn_unlock[at];
        // Both ways write the same key; the direct write covers a missing manager.
        if (Live.Of(PokingNeedleManager.InstanceOrNull) is { } manager) manager.DemotionPN_Item(demoted.pn_Name);
        else Prefs.SetInt("Demotion_" + demoted.pn_Name, 1);
        ClearModel();
        if (pn_unlock.Count >= 2)
        {
            // The next needle is read before the removal, so the indexes are those of the full
            // list. With A, B, C and A passed over, B becomes the target and B, C remain; passing
            // over the last entry wraps round to the first.
            var next = at + 1 < pn_unlock.Count ? pn_unlock[at + 1] : pn_unlock[0];
            ShowOutline(next);
            curPN = next;
        }
        else
        {
            // No needle follows, so the outline stays on the last one and the null target makes
            // later finishes skip marks and chest.
            ShowOutline(demoted);
            curPN = null;
        }
        pn_unlock.RemoveAt(at);
        if (curPN != null)
        {
            // Draws the new needle's marks unlit, and a count of 0 makes the label show its full
            // requirement.
            RebuildMarks(curPN.pn_unlockProgress);
            SetLevelsNeeded(0);
        }
    }

    /// <summary>Next: maybe an interstitial, then the room's next unfinished model through the hall.</summary>
    public void OnClickNextLevel()
    {
        GPAdsManager.instance?.TryLevelInterstitial(InterstitialType.ClickNextLevel);
        EconomyNeeds.Stage(World).ResetStageForNextLevel();
        // Loads the hall and leaves a relay that brings the felting scene a second later.
        Live.Of(UITop.InstanceOrNull)?.BackToRoomHall(followWithFelting: true);
        if (GameServices.Of(World).Rooms.Incomplete is { Count: > 0 } incomplete) GameServices.Of(World).Rooms.Selected = incomplete[0];
        // UITop.Awake shows its return canvas when this key exists, so the cover is up again in
        // the newly loaded scene.
        Prefs.SetInt("LoadNextLevel", 1);
        Live.Of(UITop.InstanceOrNull)?.returnCanvas?.SetShown(true);
        // Counts the coming level in advance; ShowUI reads this value when that level is finished.
        Prefs.SetInt("completeIndex", Prefs.GetInt("completeIndex", 1) + 1);
        EconomyNeeds.Stage(World).ShowInputClick();
    }

    /// <summary>The all-done button: back to the hall.</summary>
    public void OverBtnToRm() => World.Scenes.LoadScene(SceneNumbers.Hall);
}

/// <summary>The popup that hands the chest's needle over after its video.</summary>
public sealed class RewardPrefab : Component
{
    public Node? go_poking;
    public Text? TC_pnName;
    public Text? TC_pnSpeed;
    public Text? TC_pnRange;

    IPreferences Prefs => World.Preferences;

    /// <summary>Gives the needle: unlocked (channel 2), shown, selected; nothing when it was already owned.</summary>
    public void Grant(PokingNeedleInfo needle)
    {
        // An owned needle returns here, before the popup's model and texts are filled in and
        // without changing the selection.
        if (Prefs.HasKey("Unlock_" + needle.pn_Name)) return;
        var manager = Live.Of(PokingNeedleManager.InstanceOrNull);
        manager?.UnLockPN_Item(needle.pn_Name, needle.pn_index, 2);
        if (go_poking != null)
        {
            World.Resources.LoadTemplate("PokingNeddle/" + needle.pn_Name)?.Instantiate(World, go_poking);
            go_poking.SetActive(true);
        }
        if (manager != null)
        {
            // pn_index counts from 1, so index 3 reads pn_Data[2]. An index outside the list falls
            // back to the needle passed in, which keeps the lookup in range.
            var row = needle.pn_index >= 1 && needle.pn_index <= manager.pn_Data.Count ? manager.pn_Data[needle.pn_index - 1] : needle;
            // Selecting replaces the former needle's key and bonuses; the refresh after it makes
            // the open list show the change.
            manager.SelectNeedle(needle.pn_Name, row);
            manager.RefreshItem();
        }
        if (TC_pnName != null) TC_pnName.Value = needle.DisplayName();
        UIFinish.SetBonusLabel(TC_pnSpeed, "ID_PN_UI_2", needle.pn_speed);
        UIFinish.SetBonusLabel(TC_pnRange, "ID_PN_UI_3", needle.pn_range);
    }

    /// <summary>The popup is done: the figure, the main content and the top bar come back.</summary>
    public void DestroyThisPrefab()
    {
        // Undoes what the chest and the reward step hid: the figure through the stage, and the
        // main content through UIFinish if that still exists.
        EconomyNeeds.Stage(World).SetPivoRootState(true);
        Live.Of(UIFinish.InstanceOrNull)?.SubjectCanvasState(true);
        Live.Of(UITop.InstanceOrNull)?.ShowUITopPanel();
        Node.Destroy();
    }
}
