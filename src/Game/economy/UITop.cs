using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Sound;

namespace Lintora.Game.Economy;

/// <summary>The felting scene's top bar: gold, needles, back to the hall, settings with the switches and policy pages, tips, collection.</summary>
public sealed class UITop : YaSingleton<UITop>
{
    /// <summary>Path of the privacy policy on the policy-page server.</summary>
    public const string PrivacyPolicyPath = "/resource/file/service_policy/lintora/privacy-policy.html";

    /// <summary>Path of the service agreement on the policy-page server.</summary>
    public const string ServicePolicyPath = "/resource/file/service_policy/lintora/service-policy.html";

    public Text? goldText;
    public CanvasGroup? settingCanvas;
    public CanvasGroup? returnCanvas;
    public CanvasGroup? noCompleteTips;
    public CanvasGroup? uiTopCancas;
    public RectTransform? progressBar;
    public Node? musicGO;
    public Node? soundGO;
    public Node? shockGO;
    public int musicState;
    public int soundState;
    public int shockState;

    /// <summary>Switch pictures per switch: index 0 switched on, 1 switched off.</summary>
    public List<Sprite?> images = new();

    /// <summary>Pictures of the sound and vibration switches when they differ from the music switch's.</summary>
    public List<Sprite?> soundImages = new();
    public List<Sprite?> shockImages = new();

    public Node? CollectionView;
    public Node? CollectionDetailView;
    public Node? pokingButton;
    public Node? BackRoomHall;

    /// <summary>The collection entry; hidden while no gallery is plugged into <see cref="CollectionView"/>.</summary>
    public Node? collectionButton;

    bool enabledOnce;

    IPreferences Prefs => World.Preferences;

    static SoundManager? Sound => SoundManager.InstanceOrNull is { IsDestroyed: false } s ? s : null;

    protected override void Awake()
    {
        base.Awake();
        if (Prefs.HasKey("LoadNextLevel")) returnCanvas?.SetShown(true);
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        GameServices.Of(World).Rooms.DestroyRoomInstances();
    }

    protected override void Start()
    {
        if (Live.Of(GoldManager.InstanceOrNull) is { } gold && goldText != null)
            goldText.Value = gold.GoldNumber.ToString(CultureInfo.InvariantCulture);
        musicState = Prefs.GetInt("musicState", 0);
        soundState = Prefs.GetInt("soundState", 0);
        shockState = Prefs.GetInt("shockState", 0);
        Wire(musicGO, ClickMusicToggle, images, musicState);
        Wire(soundGO, ClickSoundToggle, soundImages.Count >= 2 ? soundImages : images, soundState);
        Wire(shockGO, ClickShockToggle, shockImages.Count >= 2 ? shockImages : images, shockState);
        if (CollectionView == null) collectionButton?.SetActive(false);
        if (Prefs.GetInt("curModelIndex_", 0) == 0)
        {
            pokingButton?.SetActive(false);
            BackRoomHall?.SetActive(false);
        }
    }

    static void Wire(Node? go, Action click, List<Sprite?> pictures, int state)
    {
        if (go == null) return;
        go.GetComponent<Button>()?.OnClick.AddListener(click);
        SetPicture(go, pictures, state);
    }

    static void SetPicture(Node? go, List<Sprite?> pictures, int state)
    {
        if (go?.GetComponent<Image>() is { } img && state >= 0 && state < pictures.Count) img.Sprite = pictures[state];
    }

    public void ClickMusicToggle()
    {
        musicState = 1 - musicState;
        SetPicture(musicGO, images, musicState);
        Prefs.SetInt("musicState", musicState);
        Sound?.PlayMusicBGM();
        Sound?.PlayButtonDownSound();
        TGAEvent.InstanceOrNull?.UpLoadUserMusicState(musicState);
    }

    public void ClickSoundToggle()
    {
        soundState = 1 - soundState;
        SetPicture(soundGO, soundImages.Count >= 2 ? soundImages : images, soundState);
        Prefs.SetInt("soundState", soundState);
        Sound?.PlayButtonDownSound();
        TGAEvent.InstanceOrNull?.UpLoadUserSoundState(soundState);
    }

    public void ClickShockToggle()
    {
        shockState = 1 - shockState;
        SetPicture(shockGO, shockImages.Count >= 2 ? shockImages : images, shockState);
        Prefs.SetInt("shockState", shockState);
        Sound?.PlayButtonDownSound();
    }

    /// <summary>Flips the stored sound switch without touching the switch's picture.</summary>
    public void SetSoundState() => Prefs.SetInt("soundState", Prefs.GetInt("soundState", 0) == 0 ? 1 : 0);

    public void OnClickPrivacyPolicyButton() => OpenPolicy(PrivacyPolicyPath);

    public void OnClickServiceAgreementButton() => OpenPolicy(ServicePolicyPath);

    /// <summary>The address of a policy page: HTTPS on the policy server, or the server setting's own scheme when it names one.</summary>
    public static string PolicyAddress(GameSettings settings, string path)
    {
        string server = settings.PolicyServer.TrimEnd('/');
        if (!server.Contains("://", StringComparison.Ordinal)) server = "https://" + server;
        return server + path;
    }

    void OpenPolicy(string path)
    {
        if (GameSettings.Of(World).PolicyServer.Trim().Length == 0)
        {
            Log.Error("no policy-page server is set; the page cannot be opened");
            PolicyViewer.Of(World).Show("");
            return;
        }
        PolicyViewer.Open(World, PolicyAddress(GameSettings.Of(World), path));
    }

    /// <summary>The bar takes input again and the stage shows the bar of its phase.</summary>
    public void ShowUITopPanel()
    {
        if (uiTopCancas != null) uiTopCancas.BlocksRaycasts = true;
        EconomyNeeds.Stage(World).ShowBottomORTopBar();
    }

    /// <summary>The bar takes no input and the stage's bars are hidden.</summary>
    public void HideUITopPanel()
    {
        if (uiTopCancas != null) uiTopCancas.BlocksRaycasts = false;
        EconomyNeeds.Stage(World).HideStageBars();
    }

    public void ShowSettingPanel()
    {
        settingCanvas?.SetShown(true);
        EconomyNeeds.Stage(World).SetPivoRootState(false);
        Sound?.PlayButtonDownSound();
        HideUITopPanel();
    }

    public void HideSettingPanel()
    {
        settingCanvas?.SetShown(false);
        EconomyNeeds.Stage(World).SetPivoRootState(true);
        Sound?.PlayButtonDownSound();
        ShowUITopPanel();
    }

    public void ShowNoCompleteTipsPanel()
    {
        noCompleteTips?.SetShown(true);
        EconomyNeeds.Stage(World).SetPivoRootState(false);
    }

    public void HideNoCompleteTipsPanel()
    {
        noCompleteTips?.SetShown(false);
        EconomyNeeds.Stage(World).SetPivoRootState(true);
    }

    /// <summary>Plugs the collection gallery in (the collection's builder calls it) and shows its entry.</summary>
    public void SetCollection(Node view, Node? detailView = null)
    {
        CollectionView = view;
        CollectionDetailView = detailView ?? CollectionDetailView;
        collectionButton?.SetActive(true);
    }

    /// <summary>Opens the collection gallery over the stage.</summary>
    public void ShowCollection()
    {
        if (CollectionView != null)
        {
            CollectionView.SetActive(true);
            EconomyNeeds.Collection(World).RefreshCollection(CollectionView);
        }
        EconomyNeeds.Stage(World).SetPivoRootState(false);
        HideUITopPanel();
        TGAEvent.InstanceOrNull?.TrackCommonEvent("my_pics_show");
    }

    /// <summary>
    /// Leaves for the hall. The felting scene is scheduled a second later on the bar, which the scene change destroys, so
    /// the hall button stays in the hall; Next asks for the felting scene to follow, carried across the change.
    /// </summary>
    public void BackToRoomHall() => BackToRoomHall(followWithFelting: false);

    /// <summary>Leaves for the hall; with <paramref name="followWithFelting"/> the felting scene loads a second later.</summary>
    public void BackToRoomHall(bool followWithFelting)
    {
        GPAdsManager.instance?.DestoryBanner();
        World.Scenes.LoadScene(SceneNumbers.Hall);
        Invoke(LoadScene, 1f);
        if (followWithFelting) SceneRelay.LoadLater(World, SceneNumbers.MainGame, 1f);
    }

    public void LoadScene() => World.Scenes.LoadScene(SceneNumbers.MainGame);
}
