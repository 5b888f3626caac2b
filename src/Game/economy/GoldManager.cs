using System.Globalization;
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Economy;

/// <summary>The gold balance and its cumulative counts in the store, and the not-enough-gold panel with its video.</summary>
public sealed class GoldManager : YaSingleton<GoldManager>
{
    public CanvasGroup? goldCanvasGroup;
    public int goldNumber;
    public Text? getGoldText;
    public Template? goldPrefab;

    bool shown;

    IPreferences Prefs => World.Preferences;

    /// <summary>Raised with the new balance whenever it is written.</summary>
    public static event Action<int>? BalanceChanged;

    static GoldManager() => StaticResets.Register(() => BalanceChanged = null);

    static int StartingGold => Config.InstanceOrNull?.goldNumber ?? 0;

    static int Reward => Config.InstanceOrNull?.goldReward ?? 0;

    /// <summary>The balance; before the first write it is the configuration's starting gold of the moment.</summary>
    public int GoldNumber
    {
        get
        {
            goldNumber = Prefs.GetInt("GoldNumber", StartingGold);
            return goldNumber;
        }
        set
        {
            goldNumber = value;
            Prefs.SetInt("GoldNumber", value);
            Prefs.Save();
            BalanceChanged?.Invoke(value);
        }
    }

    protected override void OnEnable()
    {
        if (shown) return;
        shown = true;
        if (getGoldText != null) getGoldText.Value = Reward.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo -= OnClocseRewardVideo;
    }

    /// <summary>Adds gold and counts it as gained.</summary>
    public void GoldAdd(int gold)
    {
        GoldNumber += gold;
        int total = Prefs.GetInt("CumulativeGold_Add", StartingGold) + gold;
        Prefs.SetInt("CumulativeGold_Add", total);
        TGAEvent.InstanceOrNull?.TrackUserUpdateProperty("Get_gold_num", total);
    }

    /// <summary>Spends gold; the caller has checked the balance.</summary>
    public void GoldDel(int gold)
    {
        GoldNumber -= gold;
        TGAEvent.InstanceOrNull?.UseGoldEvent("Use_gold", "buy_needle", gold);
        int total = Prefs.GetInt("CumulativeGold_Del", 0) + gold;
        Prefs.SetInt("CumulativeGold_Del", total);
        TGAEvent.InstanceOrNull?.TrackUserUpdateProperty("Use_gold_num", total);
    }

    /// <summary>Opens the not-enough-gold panel in place of the needle list.</summary>
    public void ShowUIGold()
    {
        goldCanvasGroup?.SetShown(true);
        Live.Of(PokingNeedleManager.InstanceOrNull)?.HidePokingNeedle_1();
    }

    /// <summary>The panel's close control: back to the needle list.</summary>
    public void HideUIGold()
    {
        goldCanvasGroup?.SetShown(false);
        Live.Of(PokingNeedleManager.InstanceOrNull)?.ShowPokingNeedle_1();
    }

    /// <summary>The panel's watch-a-video control.</summary>
    public void SetGoldNumber()
    {
        Log.Error("金币不足，无法继续购买戳针");
        var ads = GPAdsManager.instance;
        if (ads == null || !ads.IsAvailableRewardVideo()) return;
        EnumEvent.track_Reward = TrackEvent_Reward.gold;
        GPAdsManager.OnWatchRewardedCompleted += OnCompleteReward;
        GPAdsManager.OnCloseRewardVideo += OnClocseRewardVideo;
        ads.ShowRewarded(RewardType.PN_Gold);
        goldCanvasGroup?.SetShown(false);
    }

    /// <summary>Pays a completed gold video, once, however often the control subscribed.</summary>
    public void OnCompleteReward()
    {
        if (GPAdsManager.rewardType != RewardType.PN_Gold) return;
        GPAdsManager.rewardType = RewardType.Normal;
        GoldAdd(Reward);
        TGAEvent.InstanceOrNull?.GetGoldEvent("Get_gold", TrackEvent_GetGold.needle_page, Reward);
        if (Live.Of(UITop.InstanceOrNull)?.goldText is { } label) label.Value = GoldNumber.ToString(CultureInfo.InvariantCulture);
        if (goldPrefab != null) goldPrefab.Instantiate(World, Node.Parent);
    }

    public void OnClocseRewardVideo() => GPAdsManager.OnWatchRewardedCompleted -= OnCompleteReward;
}

/// <summary>A label that shows the gold balance and follows every change of it.</summary>
public sealed class GoldBalance : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        GoldManager.BalanceChanged += Show;
        if (GoldManager.InstanceOrNull is { IsDestroyed: false } gold) Show(gold.GoldNumber);
        else Show(World.Preferences.GetInt("GoldNumber", Config.InstanceOrNull?.goldNumber ?? 0));
    }

    protected override void OnDisable() => GoldManager.BalanceChanged -= Show;

    void Show(int balance)
    {
        if (label != null) label.Value = balance.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The flying gold shown after a paid gold video: it rises and fades, then hands the stage back.</summary>
public sealed class GoldPrefab : Component
{
    public Text? goldText;

    /// <summary>Length of the flight in seconds.</summary>
    public float flightSeconds = 1.2f;

    /// <summary>How far it rises, in reference pixels.</summary>
    public float rise = 260f;

    float elapsed;
    bool started;
    Vector2 from;
    RectTransform? rect;
    CanvasGroup? group;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        if (goldText != null) goldText.Value = " + " + (Config.InstanceOrNull?.goldReward ?? 0).ToString(CultureInfo.InvariantCulture);
        rect = Node.GetComponent<RectTransform>();
        group = Node.GetComponent<CanvasGroup>();
        from = rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        elapsed += World.Time.DeltaTime;
        float t = Math.Clamp(elapsed / flightSeconds, 0f, 1f);
        float eased = 1 - (1 - t) * (1 - t);
        if (rect != null) rect.AnchoredPosition = from + new Vector2(0, rise * eased);
        if (group != null) group.Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        if (t >= 1f) DestroyThisGold();
    }

    /// <summary>End of the flight: the figure and the top bar come back and the gold goes.</summary>
    public void DestroyThisGold()
    {
        if (Node.IsDestroyPending || Node.IsDestroyed) return;
        EconomyNeeds.Stage(World).SetPivoRootState(true);
        Live.Of(UITop.InstanceOrNull)?.ShowUITopPanel();
        Node.Destroy();
    }
}
