using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.MyFigures;

namespace Lintora.Game.Stage;

/// <summary>What the felting stage needs from the other subsystems, in one place. Each hook has a safe default so the
/// stage plays on its own (tests, tools); the game's own subsystems are plugged in by <see cref="Scenes.GameScenes.Register"/>.</summary>
public static class StageLinks
{
    // Configuration and content.
    public static Func<string?> ModelsText = null!;
    /// <summary>Figures made at run time (the player's own), playable by name beside the catalogue's.</summary>
    public static Func<IReadOnlyList<ModelInfo>> PlayerModels = null!;
    public static Func<bool> ShouldShowAds = null!;
    public static Func<bool> MeshPanelShowInterstitial = null!;
    public static Func<int> FirstLevelShowInterstitial = null!;
    public static Func<int> LevelSpacing = null!;
    public static Func<string, string> Localize = null!;

    // Rooms.
    public static Func<string> GetLatticeSelect = null!;
    public static Action<string> SetLatticeSelect = null!;
    public static Func<IReadOnlyList<string>> RoomInfoIncomplete = null!;
    public static Func<int, string> RoomHallName = null!;

    // Needle.
    public static Func<float> NeedleRange = null!;
    public static Func<float> NeedleSpeed = null!;
    public static Func<bool> NeedlePanelOpen = null!;

    // Sound and vibration.
    public static Action PlayPrickSound = null!;
    public static Action StopPrickSound = null!;
    public static Action PlayShock = null!;
    public static Action PlayMeshFinishSound = null!;
    public static Action PlayPlaceRightSound = null!;

    // Analytics.
    public static Action<string, string> TrackUserPropertyText = null!;
    public static Action<string, int> TrackUserPropertyInt = null!;
    public static Action<int, string, string, string, string, int> InfoEvent = null!;
    public static Action<string> TrackLevelStartEvent = null!;
    public static Action<string, int> TrackLevelFinishEvent = null!;
    public static Action<string, int> LevelObjectEvent = null!;
    public static Action<string> TrackCommonEvent = null!;

    // Advertising.
    public static Action ShowBanner = null!;
    public static Action DestoryBanner = null!;
    public static Func<string, bool> IsAviableInterstitial = null!;
    /// <summary>Marks the pending interstitial position as the end of the poking phase and shows the poking-phase interstitial.</summary>
    public static Action ShowJabFinishInterstitial = null!;
    public static Action<string> LoadFireBaseEvent = null!;
    public static Func<bool> DevloperClick = null!;
    public static Action<int> ShowFeedAd = null!;
    public static Action ShowOpenOrInstallAppDialog = null!;

    // Screens of other subsystems over the stage.
    /// <summary>The top bar's felting progress bar, moved when the phases change; none when the scene has no top bar.</summary>
    public static Func<RectTransform?> ProgressBar = null!;
    /// <summary>Opens the finish screen on the stage's finish node when the last piece is placed.</summary>
    public static Action<Node?> ShowFinishScreen = null!;

    static string latticeSelect = "";

    static StageLinks()
    {
        ResetDefaults();
        StaticResets.Register(ResetDefaults);
    }

    /// <summary>Puts every hook back to its stand-alone default (tests start from a known state).</summary>
    public static void ResetDefaults()
    {
        latticeSelect = "";
        ModelsText = () => Config.InstanceOrNull?.modelsText ?? World.Current.Resources.LoadText("Configs/models_cn");
        PlayerModels = () => World.Current.FindSystem<PlayerFigures>()?.Models() ?? [];
        ShouldShowAds = () => Config.InstanceOrNull?.shouldShowADS ?? true;
        MeshPanelShowInterstitial = () => Config.InstanceOrNull?.meshPanelShowInterstitial ?? true;
        FirstLevelShowInterstitial = () => Config.InstanceOrNull?.firstLevelShowInterstitial ?? 1;
        LevelSpacing = () => Config.InstanceOrNull?.levelSpacing ?? 2;
        Localize = key => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? GPLocalizeMgr.RunTimeText?.Invoke(key) ?? "";
        GetLatticeSelect = () => latticeSelect;
        SetLatticeSelect = name => latticeSelect = name;
        RoomInfoIncomplete = () => Array.Empty<string>();
        RoomHallName = _ => "";
        NeedleRange = () => Config.InstanceOrNull?.defaultRange ?? 1f;
        NeedleSpeed = () => Config.InstanceOrNull?.defaultSpeed ?? 1f;
        NeedlePanelOpen = () => false;
        PlayPrickSound = () => SoundManager.InstanceOrNull?.PlayPrickSound();
        StopPrickSound = () => SoundManager.InstanceOrNull?.StopPrickSound();
        PlayShock = () => SoundManager.InstanceOrNull?.PlayShock();
        PlayMeshFinishSound = () => SoundManager.InstanceOrNull?.PlayMeshFinishSound();
        PlayPlaceRightSound = () => SoundManager.InstanceOrNull?.PlayPlaceRightSound();
        TrackUserPropertyText = (name, value) => TGAEvent.InstanceOrNull?.TrackUserUpdateProperty(name, value);
        TrackUserPropertyInt = (name, value) => TGAEvent.InstanceOrNull?.TrackUserUpdateProperty(name, value);
        InfoEvent = (index, chapter, name, type, unlock, count) => TGAEvent.InstanceOrNull?.InfoEvent(index, chapter, name, type, unlock, count);
        TrackLevelStartEvent = name => TGAEvent.InstanceOrNull?.TrackLevelStartEvent(name);
        TrackLevelFinishEvent = (name, seconds) => TGAEvent.InstanceOrNull?.TrackLevelFinishEvent(name, seconds);
        LevelObjectEvent = (name, index) => TGAEvent.InstanceOrNull?.Level_object_Event(name, index);
        TrackCommonEvent = name => TGAEvent.InstanceOrNull?.TrackCommonEvent(name);
        ShowBanner = () => GPAdsManager.instance?.ShowBanner();
        DestoryBanner = () => GPAdsManager.instance?.DestoryBanner();
        IsAviableInterstitial = pos => GPAdsManager.instance?.IsAviableInterstitial(pos) ?? false;
        ShowJabFinishInterstitial = () =>
        {
            EnumEvent.track_Interstitial = TrackEvent_Interstitial.jab_finish;
            GPAdsManager.instance?.ShowInterstitial(InterstitialType.LoadNextMesh);
        };
        LoadFireBaseEvent = name => GPAdsManager.instance?.loadFireBaseEvent(name);
        DevloperClick = () => GPAdsManager.instance?.DevloperClick() ?? GameSettings.Of(World.Current).DeveloperMode;
        ShowFeedAd = type => AdsManager.instance?.ShowFeedAd(type);
        ShowOpenOrInstallAppDialog = () => AdsManager.instance?.ShowOpenOrInstallAppDialog();
        ProgressBar = () => UITop.InstanceOrNull is { IsDestroyed: false } top ? top.progressBar : null;
        ShowFinishScreen = _ => Log.Info("Level finished; no finish screen is plugged in.");
    }
}
