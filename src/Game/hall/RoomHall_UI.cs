using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Sound;

namespace Lintora.Game.Hall;

/// <summary>The widgets of the hall's carousel layer: title, lock panel, start and all-done buttons, arrows, panels, tip.</summary>
public sealed class RoomHall_UI : YaSingleton<RoomHall_UI>
{
    public CanvasGroup? rm_buttom_canvas;
    public CanvasGroup? UnlockStarCanvas;
    public CanvasGroup? settingPanel_canvas;
    public CanvasGroup? pokingNeddle_canvas;
    public CanvasGroup? compliancePanel_canvas;
    public Image? musicGO;
    public Image? soundGO;
    public Image? shockGO;
    public Node? ServiceAgreement;
    /// <summary>The switch pictures per kind: index 0 switched on, 1 switched off.</summary>
    public Sprite?[] settingPanelImages = new Sprite?[2];
    public Sprite?[] soundPanelImages = new Sprite?[2];
    public Sprite?[] shockPanelImages = new Sprite?[2];
    public Text? starUnlockText;
    public Text? RoomName;
    public Node? StarGameButton;
    public Node? overButton;
    public Node? complete_F_L_S_T;
    public PopAnimation? StarClockAni;
    public SkeletonAnimation? rightButtonSpine;
    /// <summary>
    /// The three states are 0 or 1 and double as the index into the picture arrays. A missing
    /// preference reads as 0, so a new installation starts with the switches on.
    /// </summary>
    public int musicState;
    public int soundState;
    public int shockState;

    IPreferences Prefs => World.Preferences;
    static RoomHallManager? Manager => RoomHallManager.InstanceOrNull;

    protected override void Start()
    {
        musicState = Prefs.GetInt("musicState", 0);
        soundState = Prefs.GetInt("soundState", 0);
        shockState = Prefs.GetInt("shockState", 0);
        SetSwitch(musicGO, settingPanelImages, musicState, ClickMusicToggle);
        SetSwitch(soundGO, soundPanelImages, soundState, ClickSoundToggle);
        SetSwitch(shockGO, shockPanelImages, shockState, ClickShockToggle);
        if (Manager is { } m && m.midRoomIndex >= 0 && m.midRoomIndex < m.HallRoom.Count && RoomName != null)
            RoomName.Value = Localize("ID_ROOMHALL_" + m.HallRoom[m.midRoomIndex].RoomHall_Name);
        ServiceAgreement?.SetActive(false);
        Invoke(InvokeShowcomplete_F_L_S_T, 2f);
    }

    /// <summary>
    /// Shows the stored state and binds the press. An image without a Button still gets its
    /// picture.
    /// </summary>
    static void SetSwitch(Image? image, Sprite?[] pictures, int state, Action handler)
    {
        if (image == null) return;
        // The clamp keeps a stored value outside 0 and 1 from indexing past the two pictures; a
        // stored 3, for example, shows picture 1.
        image.Sprite = pictures[Math.Clamp(state, 0, 1)];
        var button = image.Node.GetComponent<Button>();
        if (button == null) return;
        // Earlier listeners are removed first, because a handler bound twice would flip the switch
        // and flip it straight back on one press.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    /// <summary>
    /// Gives an empty text when there is no localisation manager, so callers can assign the result
    /// directly.
    /// </summary>
    static string Localize(string key) => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? "";

    static void Shown(CanvasGroup? group, bool shown) => group?.SetShown(shown);

    /// <summary>The room's title, and the lock panel with the stars the room needs when it is locked.</summary>
    public void ShowStarsText(int state)
    {
        var m = Manager;
        if (m == null || state < 0 || state >= m.HallRoom.Count) return;
        var room = m.HallRoom[state];
        if (RoomName != null) RoomName.Value = Localize("ID_ROOMHALL_" + room.RoomHall_Name);
        // An empty "My figures" room says how it fills.
        if (RoomHallManager.IsPlayerRoom(room) && room.RoomHall_List.Count == 0) FigureNotice.Show(World, Localize("ID_UI_MYFIG_EMPTY"));
        if (RM_UI_Manager.surplusStars(state) < 1)
        {
            Shown(UnlockStarCanvas, false);
            return;
        }
        Shown(UnlockStarCanvas, true);
        if (starUnlockText != null) starUnlockText.Value = UiText.Count("ID_UI_HALL_UNLOCK_NEED", room.RoomHall_Star);
        TGAEvent.InstanceOrNull?.Chapters_switch("chapter_switch", room.RoomHall_Name);
    }

    /// <summary>Everything is finished: the all-done button replaces the start button.</summary>
    public void CompleteAll()
    {
        StarGameButton?.SetActive(false);
        overButton?.SetActive(true);
    }

    /// <summary>The lock panel of the room the slide goes to (the index is still the one before the slide).</summary>
    public void ChangeUnlockStarsState(bool _state)
    {
        var m = Manager;
        if (m == null) return;
        int mid = m.midRoomIndex;
        if (_state)
        {
            if (mid + 1 < m.HallRoom.Count) ShowStarsText(mid + 1);
        }
        else if (mid - 1 >= 0) ShowStarsText(mid - 1);
    }

    public void ClickManipulationLeft()
    {
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        // A press during a slide (or at the first room) changes nothing, so the lock text must not change either.
        if (Manager is not { move: false, midRoomIndex: > 0 } m) return;
        // The left arrow calls RightButton, and the right arrow calls LeftButton: the manager's
        // names run opposite to the arrows. Left leads to the lower room index.
        m.RightButton();
        ChangeUnlockStarsState(false);
    }

    public void ClickManipulationRight()
    {
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        // The first press on the right arrow retires its hint animation for good. This comes
        // before the movement check, so it counts even when no slide follows.
        if (!Prefs.HasKey("Animation_03"))
        {
            rightButtonSpine?.Node.SetActive(false);
            Prefs.SetInt("Animation_03", 1);
        }
        // roomAllCount is the last room's index, not the number of rooms: with five rooms it is 4,
        // and a press there does nothing.
        if (Manager is not { move: false } m || m.midRoomIndex >= m.roomAllCount) return;
        m.LeftButton();
        ChangeUnlockStarsState(true);
    }

    public void ClickMusicToggle()
    {
        musicState = musicState == 0 ? 1 : 0;
        if (musicGO != null) musicGO.Sprite = settingPanelImages[musicState];
        // The new state is stored before the sound manager is called, so anything reading the
        // preference from here on sees the new value.
        Prefs.SetInt("musicState", musicState);
        SoundManager.InstanceOrNull?.PlayMusicBGM();
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        TGAEvent.InstanceOrNull?.UpLoadUserMusicState(musicState);
    }

    public void ClickSoundToggle()
    {
        soundState = soundState == 0 ? 1 : 0;
        if (soundGO != null) soundGO.Sprite = soundPanelImages[soundState];
        Prefs.SetInt("soundState", soundState);
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        TGAEvent.InstanceOrNull?.UpLoadUserSoundState(soundState);
    }

    public void ClickShockToggle()
    {
        shockState = shockState == 0 ? 1 : 0;
        if (shockGO != null) shockGO.Sprite = shockPanelImages[shockState];
        Prefs.SetInt("shockState", shockState);
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
    }

    public void ShowSettingPanel(bool state)
    {
        Shown(settingPanel_canvas, state);
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
    }

    public void ShowPokingNeddlePanel(bool state)
    {
        Shown(pokingNeddle_canvas, state);
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
    }

    public void ShowCompliancePanel(bool state)
    {
        Shown(compliancePanel_canvas, state);
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
    }

    public void OnClickPrivacyPolicyButton() => ShowCompliancePanel(true);

    public void OnClickServiceAgreementButton() => ShowCompliancePanel(true);

    public void UnlockStarClock() => StarClockAni?.Play();

    public void InvokeShowcomplete_F_L_S_T()
    {
        // The preference works as a small state: 1 means the tip is due, 2 means it is done with.
        // It is read when the delay ends, not when the hall opens, so pressing start within those
        // two seconds keeps the tip from appearing.
        if (Prefs.GetInt("complete_FirstLevel_ShowTips", 0) == 1) complete_F_L_S_T?.SetActive(true);
    }

    public void CloseShowTips()
    {
        complete_F_L_S_T?.SetActive(false);
        if (rightButtonSpine != null)
        {
            // Closing the tip brings up the right arrow's hint, looping until the arrow or the
            // start button is pressed.
            rightButtonSpine.Node.SetActive(true);
            rightButtonSpine.AnimationState?.SetAnimation(0, "animation", true);
        }
        Prefs.SetInt("complete_FirstLevel_ShowTips", 2);
    }

    /// <summary>The start button: the carousel is rebuilt on the current room and the felting scene follows.</summary>
    public void StartNextScreen()
    {
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        // Starting a level counts as having seen both hints, so neither comes back on the next
        // visit to the hall.
        Prefs.SetInt("Animation_03", 1);
        Prefs.SetInt("complete_FirstLevel_ShowTips", 2);
        if (Manager is { } m)
        {
            m.DesTroyRoomHall();
            m.CreatRoomHall();
        }
        // The scene change waits half a second after the carousel is rebuilt; the choice of model
        // is checked only then, in LoadScene.
        Invoke(LoadScene, 0.5f);
        complete_F_L_S_T?.SetActive(false);
        rightButtonSpine?.Node.SetActive(false);
    }

    public void LoadScene()
    {
        if (Manager is not { } m) return;
        // A choice left over from a finished level would replay a finished model and count its star twice:
        // the room's first unfinished model is played instead.
        if (m.curLatticeSelect.Length == 0 || m.IsFinished(m.curLatticeSelect))
            m.curLatticeSelect = m.curRoomInfoIncomplete.Count > 0 ? m.curRoomInfoIncomplete[0] : "";
        // Nothing left to play in this room: the hall stays.
        if (m.curLatticeSelect.Length == 0) return;
        World.Scenes.LoadScene(SceneNumbers.MainGame);
    }
}
