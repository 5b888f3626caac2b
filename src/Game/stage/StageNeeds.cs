using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Sound;

namespace Lintora.Game.Stage;

/// <summary>What the stage needs of the screens laid over it (the top bar, the needle panel, the finish screen).</summary>
public interface IStageScreens
{
    /// <summary>The selected needle's reach.</summary>
    float NeedleRange();

    /// <summary>The selected needle's speed.</summary>
    float NeedleSpeed();

    /// <summary>True while the needle panel is open over the stage.</summary>
    bool NeedlePanelOpen();

    /// <summary>The top bar's felting progress bar, moved when the phases change; none when the scene has no top bar.</summary>
    RectTransform? ProgressBar();

    /// <summary>Opens the finish screen on the stage's finish node when the last piece is placed.</summary>
    void ShowFinishScreen(Node? finishNode);
}

/// <summary>What the stage needs of the player's own figures: those playable by name beside the catalogue's.</summary>
public interface IStageFigures
{
    IReadOnlyList<ModelInfo> PlayerModels();
}

/// <summary>The sounds and the vibration of felting.</summary>
public interface IStageSound
{
    void PlayPrickSound();
    void StopPrickSound();
    void PlayShock();
    void PlayMeshFinishSound();
    void PlayPlaceRightSound();
}

/// <summary>The advertising of a level: the switches from the configuration, the banner, the interstitials and feeds.</summary>
public interface IStageAds
{
    bool ShouldShowAds();
    bool MeshPanelShowInterstitial();
    int FirstLevelShowInterstitial();
    int LevelSpacing();
    void ShowBanner();
    void DestoryBanner();
    bool IsAviableInterstitial(string position);

    /// <summary>Marks the pending interstitial position as the end of the poking phase and shows the poking-phase interstitial.</summary>
    void ShowJabFinishInterstitial();
    void LoadFireBaseEvent(string name);
    bool DevloperClick();
    void ShowFeedAd(int type);
    void ShowOpenOrInstallAppDialog();
}

/// <summary>The level's analytics events and user properties.</summary>
public interface IStageAnalytics
{
    void TrackUserPropertyText(string name, string value);
    void TrackUserPropertyInt(string name, int value);
    void InfoEvent(int index, string chapter, string name, string type, string unlock, int count);
    void TrackLevelStartEvent(string name);
    void TrackLevelFinishEvent(string name, int seconds);
    void LevelObjectEvent(string name, int index);
    void TrackCommonEvent(string name);
}

/// <summary>The catalogue text and the translations the stage shows.</summary>
public interface IStageContent
{
    string? ModelsText();
    string Localize(string key);
}

/// <summary>
/// The stage's needs in force for a world (<see cref="GameServices"/>). Where nothing was plugged the stage plays on
/// its own: the lower services are the running singletons, no screen lies over it, and no figure of the player's is known.
/// </summary>
public static class StageNeeds
{
    public static IStageScreens Screens(World world) => GameServices.Of(world).Get<IStageScreens>(_ => new StandAloneScreens());
    public static IStageFigures Figures(World world) => GameServices.Of(world).Get<IStageFigures>(_ => new NoFigures());
    public static IStageSound Sound(World world) => GameServices.Of(world).Get<IStageSound>(_ => RunningServices.Instance);
    public static IStageAds Ads(World world) => GameServices.Of(world).Get<IStageAds>(w => new RunningAds(w));
    public static IStageAnalytics Analytics(World world) => GameServices.Of(world).Get<IStageAnalytics>(_ => RunningServices.Instance);
    public static IStageContent Content(World world) => GameServices.Of(world).Get<IStageContent>(w => new PackagedContent(w));

    /// <summary>The key of a room by its index in hall order; empty for none.</summary>
    public static string RoomName(World world, int index)
    {
        var all = GameServices.Of(world).Rooms.All;
        return index >= 0 && index < all.Count ? all[index].Name : "";
    }

    sealed class StandAloneScreens : IStageScreens
    {
        public float NeedleRange() => Config.InstanceOrNull?.defaultRange ?? 1f;
        public float NeedleSpeed() => Config.InstanceOrNull?.defaultSpeed ?? 1f;
        public bool NeedlePanelOpen() => false;
        public RectTransform? ProgressBar() => null;
        public void ShowFinishScreen(Node? finishNode) => Log.Info("Level finished; no finish screen is plugged in.");
    }

    sealed class NoFigures : IStageFigures
    {
        public IReadOnlyList<ModelInfo> PlayerModels() => [];
    }

    sealed class RunningServices : IStageSound, IStageAnalytics
    {
        public static readonly RunningServices Instance = new();

        public void PlayPrickSound() => SoundManager.InstanceOrNull?.PlayPrickSound();
        public void StopPrickSound() => SoundManager.InstanceOrNull?.StopPrickSound();
        public void PlayShock() => SoundManager.InstanceOrNull?.PlayShock();
        public void PlayMeshFinishSound() => SoundManager.InstanceOrNull?.PlayMeshFinishSound();
        public void PlayPlaceRightSound() => SoundManager.InstanceOrNull?.PlayPlaceRightSound();

        public void TrackUserPropertyText(string name, string value) => TGAEvent.InstanceOrNull?.TrackUserUpdateProperty(name, value);
        public void TrackUserPropertyInt(string name, int value) => TGAEvent.InstanceOrNull?.TrackUserUpdateProperty(name, value);
        public void InfoEvent(int index, string chapter, string name, string type, string unlock, int count) =>
            TGAEvent.InstanceOrNull?.InfoEvent(index, chapter, name, type, unlock, count);
        public void TrackLevelStartEvent(string name) => TGAEvent.InstanceOrNull?.TrackLevelStartEvent(name);
        public void TrackLevelFinishEvent(string name, int seconds) => TGAEvent.InstanceOrNull?.TrackLevelFinishEvent(name, seconds);
        public void LevelObjectEvent(string name, int index) => TGAEvent.InstanceOrNull?.Level_object_Event(name, index);
        public void TrackCommonEvent(string name) => TGAEvent.InstanceOrNull?.TrackCommonEvent(name);
    }

    sealed class RunningAds(World world) : IStageAds
    {
        public bool ShouldShowAds() => Config.InstanceOrNull?.shouldShowADS ?? true;
        public bool MeshPanelShowInterstitial() => Config.InstanceOrNull?.meshPanelShowInterstitial ?? true;
        public int FirstLevelShowInterstitial() => Config.InstanceOrNull?.firstLevelShowInterstitial ?? 1;
        public int LevelSpacing() => Config.InstanceOrNull?.levelSpacing ?? 2;
        public void ShowBanner() => GPAdsManager.instance?.ShowBanner();
        public void DestoryBanner() => GPAdsManager.instance?.DestoryBanner();
        public bool IsAviableInterstitial(string position) => GPAdsManager.instance?.IsAviableInterstitial(position) ?? false;

        public void ShowJabFinishInterstitial()
        {
            EnumEvent.track_Interstitial = TrackEvent_Interstitial.jab_finish;
            GPAdsManager.instance?.ShowInterstitial(InterstitialType.LoadNextMesh);
        }

        public void LoadFireBaseEvent(string name) => GPAdsManager.instance?.loadFireBaseEvent(name);
        public bool DevloperClick() => GPAdsManager.instance?.DevloperClick() ?? GameSettings.Of(world).DeveloperMode;
        public void ShowFeedAd(int type) => AdsManager.instance?.ShowFeedAd(type);
        public void ShowOpenOrInstallAppDialog() => AdsManager.instance?.ShowOpenOrInstallAppDialog();
    }

    sealed class PackagedContent(World world) : IStageContent
    {
        public string? ModelsText() => Config.InstanceOrNull?.modelsText ?? world.Resources.LoadText("Configs/models_cn");
        public string Localize(string key) => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? GPLocalizeMgr.RunTimeText?.Invoke(key) ?? "";
    }
}
