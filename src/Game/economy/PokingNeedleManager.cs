using System.Collections;
using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Economy;

/// <summary>The selected needle, the per-needle state in the store, and the needle list panel's show and hide.</summary>
public sealed class PokingNeedleManager : YaSingleton<PokingNeedleManager>
{
    public CanvasGroup? pokingNeedle;
    public List<PokingNeedleInfo> pn_Data = new();
    public ListViewManager? pn_ListViewManager;
    public string clickPnName = "";
    public int clickPnIndex;
    public int clickPnType;
    public float defaultSpeed = 1;
    public float defaultRange = 1;
    public float addRnage;
    public float addSpeed;
    public PokingNeedleEnum setPokingNeedle = PokingNeedleEnum.Rewarded_PN;

    bool started;

    /// <summary>Base speed plus the selected needle's bonus; read on every jab.</summary>
    public float curPnSpeed => defaultSpeed + addSpeed;

    /// <summary>Base range plus the selected needle's bonus; read on every jab.</summary>
    public float curPnRange => defaultRange + addRnage;

    /// <summary>True once the manager has taken the catalogue and settled the selection.</summary>
    public bool IsReady { get; private set; }

    IPreferences Prefs => World.Preferences;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        // The catalogue may still be downloading when the scene starts; the manager takes it once it is there.
        if (PokingNeedleData.Instance is { IsLoaded: true } data) TakeCatalogue(data);
        else StartCoroutine(WaitForCatalogue());
    }

    IEnumerator WaitForCatalogue()
    {
        yield return new WaitUntil(() => PokingNeedleData.Instance is { IsLoaded: true });
        TakeCatalogue(PokingNeedleData.Instance!);
    }

    void TakeCatalogue(PokingNeedleData data)
    {
        if (Config.InstanceOrNull is { } config)
        {
            defaultSpeed = config.defaultSpeed;
            defaultRange = config.defaultRange;
        }
        pn_Data = data.pn_Models;
        int without = 0;
        foreach (var row in pn_Data)
        {
            if (Prefs.HasKey("curUserPN_" + row.pn_Name))
            {
                addSpeed = row.pn_speed;
                addRnage = row.pn_range;
            }
            else
            {
                without++;
            }
        }
        if (without == pn_Data.Count && pn_Data.Count > 0)
        {
            clickPnName = PokingNeedleData.DefaultNeedle;
            Prefs.SetInt("curUserPN_" + PokingNeedleData.DefaultNeedle, 1);
            Prefs.SetInt("Unlock_" + PokingNeedleData.DefaultNeedle, 1);
            addSpeed = pn_Data[0].pn_speed;
            addRnage = pn_Data[0].pn_range;
        }
        IsReady = true;
    }

    /// <summary>Marks a needle obtained and reports it; <paramref name="type"/> is the channel (-1 free, 0 gold, 1 video, 2 progress).</summary>
    public void UnLockPN_Item(string name, int id, int type)
    {
        Prefs.SetInt("Unlock_" + name, 1);
        int count = Prefs.GetInt("CumulativePn_Count", 0) + 1;
        Prefs.SetInt("CumulativePn_Count", count);
        var events = TGAEvent.InstanceOrNull;
        events?.TrackProductGetNeddleEvent("Get_needle", id, type.ToString(CultureInfo.InvariantCulture));
        events?.TrackUserUpdateProperty("Get_needle_num", count);
        if (type >= 2) events?.TrackProductGetNeddle(id);
    }

    /// <summary>Passes a progress needle over: from now on the list offers it as a video needle.</summary>
    public void DemotionPN_Item(string name) => Prefs.SetInt("Demotion_" + name, 1);

    /// <summary>Makes a needle the selected one: the only "curUserPN_" key, and its bonuses.</summary>
    public void SelectNeedle(string name, PokingNeedleInfo bonuses)
    {
        foreach (var row in pn_Data) Prefs.DeleteKey("curUserPN_" + row.pn_Name);
        Prefs.SetInt("curUserPN_" + name, 1);
        addSpeed = bonuses.pn_speed;
        addRnage = bonuses.pn_range;
    }

    /// <summary>The row of a needle by name, or null.</summary>
    public PokingNeedleInfo? Find(string name) => pn_Data.Find(r => r.pn_Name == name);

    /// <summary>Raised after the needle list was asked to redraw.</summary>
    public static event Action? Refreshed;

    static PokingNeedleManager() => StaticResets.Register(() => Refreshed = null);

    /// <summary>Redraws every visible cell of the needle list.</summary>
    public void RefreshItem()
    {
        pn_ListViewManager?.RefreshItems();
        Refreshed?.Invoke();
    }

    /// <summary>Opens the needle list over the stage.</summary>
    public void ShowPokingNeedle()
    {
        pokingNeedle?.SetShown(true);
        RefreshItem();
        Live.Of(UITop.InstanceOrNull)?.HideUITopPanel();
        EconomyNeeds.Stage(World).SetPivoRootState(false);
        TGAEvent.InstanceOrNull?.TrackCommonEvent("Open_needle");
    }

    /// <summary>Closes the needle list and gives the stage back.</summary>
    public void HidePokingNeedle()
    {
        pokingNeedle?.SetShown(false);
        EconomyNeeds.Stage(World).SetPivoRootState(true);
        Live.Of(UITop.InstanceOrNull)?.ShowUITopPanel();
    }

    public void ShowPokingNeedle_1() => pokingNeedle?.SetShown(true);

    public void HidePokingNeedle_1() => pokingNeedle?.SetShown(false);
}

/// <summary>The object that carries the needle catalogue across scenes.</summary>
public sealed class PokingNeddleTool : YaSingleton<PokingNeddleTool>
{
    protected override void Awake()
    {
        base.Awake();
        World.DontDestroyOnLoad(Node);
    }
}
