using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Economy;

/// <summary>A small panel offering one video needle; a completed video grants it as the list's video needles are granted.</summary>
public sealed class FXR_Reward : YaSingleton<FXR_Reward>
{
    public PokingNeedleInfo? pn_ItemData;

    /// <summary>The panel shown and hidden; the component's own node when not set.</summary>
    public CanvasGroup? panel;

    /// <summary>Labels of the offered needle (optional).</summary>
    public Text? pnName;
    public Text? pnSpeed;
    public Text? pnRange;
    public Image? SketchMap;

    IPreferences Prefs => World.Preferences;

    protected override void OnDestroy()
    {
        GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo -= OnClocseRewardVideo;
    }

    /// <summary>Sets the offered needle and shows it.</summary>
    public void FXR_Reward_Info(PokingNeedleInfo _pn_ItemData)
    {
        pn_ItemData = _pn_ItemData;
        var loc = GPLocalizeMgr.InstanceOrNull;
        if (pnName != null) pnName.Value = _pn_ItemData.DisplayName();
        if (pnSpeed != null) pnSpeed.Value = (loc?.GetLocalizedValue("ID_PN_UI_2") ?? "") + PokingNeedleInfo.BonusText(_pn_ItemData.pn_speed);
        if (pnRange != null) pnRange.Value = (loc?.GetLocalizedValue("ID_PN_UI_3") ?? "") + PokingNeedleInfo.BonusText(_pn_ItemData.pn_range);
        if (SketchMap != null) SketchMap.Sprite = Widgets.LoadSprite("PokingNeddle_image/" + _pn_ItemData.pn_Name);
    }

    /// <summary>Opens the panel with a needle to offer.</summary>
    public void Show(PokingNeedleInfo needle)
    {
        FXR_Reward_Info(needle);
        Panel?.SetShown(true);
    }

    CanvasGroup? Panel => panel ?? Node.GetComponent<CanvasGroup>();

    /// <summary>The watch control: only with advertising on and a video ready.</summary>
    public void FXR_ReceiveButton()
    {
        var ads = GPAdsManager.instance;
        if (!AdsConfig.shouldShowADS || ads == null || !ads.IsAvailableRewardVideo()) return;
        // The list's cells grant the needle tapped last; recording the offered one keeps every needle handler agreeing.
        if (pn_ItemData != null && Live.Of(PokingNeedleManager.InstanceOrNull) is { } manager)
        {
            manager.clickPnName = pn_ItemData.pn_Name;
            manager.clickPnIndex = pn_ItemData.pn_index;
            manager.clickPnType = pn_ItemData.pn_Type;
        }
        EnumEvent.track_Reward = TrackEvent_Reward.needle;
        GPAdsManager.OnWatchRewardedCompleted += OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo += OnClocseRewardVideo;
        ads.ShowRewarded(RewardType.Pn_Reward);
    }

    public void Clsoe_FXR_GO() => Panel?.SetShown(false);

    /// <summary>A completed needle video grants the offered needle (selected and unlocked, channel 1).</summary>
    public void OnCompleteReward()
    {
        var manager = Live.Of(PokingNeedleManager.InstanceOrNull);
        if (GPAdsManager.rewardType == RewardType.Pn_Reward)
        {
            Clsoe_FXR_GO();
            if (pn_ItemData != null && manager != null)
            {
                Prefs.Save();
                GPAdsManager.rewardType = RewardType.Normal;
                manager.SelectNeedle(pn_ItemData.pn_Name, pn_ItemData);
                manager.UnLockPN_Item(pn_ItemData.pn_Name, pn_ItemData.pn_index, 1);
                manager.RefreshItem();
            }
        }
        else if (pn_ItemData != null && Prefs.GetInt("Unlock_" + pn_ItemData.pn_Name, 0) == 1)
        {
            // A needle cell's handler took the video first and granted the offered needle: the offer is done.
            Clsoe_FXR_GO();
        }
        GPAdsManager.OnCloseRewardVideo -= OnClocseRewardVideo;
    }

    public void OnClocseRewardVideo() => GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
}
