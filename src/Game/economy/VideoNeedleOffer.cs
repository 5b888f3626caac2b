using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Common;

namespace Lintora.Game.Economy;

/// <summary>
/// The needle list's entry to the needle-offer panel: shown while advertising is on and a video needle is still locked,
/// it opens <see cref="FXR_Reward"/> with the first such needle.
/// </summary>
public sealed class VideoNeedleOffer : Component
{
    public Button? button;

    bool listening;

    protected override void OnEnable()
    {
        if (listening) return;
        listening = true;
        button?.OnClick.AddListener(Open);
        PokingNeedleManager.Refreshed += Refresh;
    }

    protected override void OnDestroy() => PokingNeedleManager.Refreshed -= Refresh;

    /// <summary>The first needle the list offers for a video and that is still locked, or null.</summary>
    public PokingNeedleInfo? Offered()
    {
        var manager = Live.Of(PokingNeedleManager.InstanceOrNull);
        if (manager == null || !AdsConfig.shouldShowADS) return null;
        var prefs = World.Preferences;
        foreach (var row in manager.pn_Data)
        {
            if (prefs.GetInt("Unlock_" + row.pn_Name, 0) == 1) continue;
            bool demoted = row.pn_Type == (int)PokingNeedleEnum.Progress_PN && prefs.GetInt("Demotion_" + row.pn_Name, 0) == 1;
            if (row.pn_Type == (int)PokingNeedleEnum.Rewarded_PN || (demoted && manager.setPokingNeedle == PokingNeedleEnum.Rewarded_PN)) return row;
        }
        return null;
    }

    void Refresh()
    {
        if (button == null || button.IsDestroyed) return;
        // The offer needs its panel in this scene.
        bool any = Offered() != null && Live.Of(FXR_Reward.InstanceOrNull) != null;
        if (button.Node.ActiveSelf != any) button.Node.SetActive(any);
    }

    void Open()
    {
        var needle = Offered();
        if (needle == null) return;
        Live.Of(FXR_Reward.InstanceOrNull)?.Show(needle);
    }
}
