using System.Globalization;
using System.Text;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;
using Lintora.Game.Sound;

namespace Lintora.Game.Tests.Common;

/// <summary>A needle row of a fixture catalogue.</summary>
public sealed record Needle(string Name, PokingNeedleEnum Type, int Gold = 0, int Progress = 0, float Speed = 0, float Range = 0);

/// <summary>
/// Economy set-up: a fixture assets folder holding the needle catalogue and the room list, the language keys the panels
/// show, a configuration with known gold numbers, and a felting scene ("MainGame") and a hall scene built from the
/// economy panels alone.
/// </summary>
public sealed partial class GameHost
{
    public static readonly Needle[] Seven =
    [
        new("chuozhen0", PokingNeedleEnum.Free_PN),
        new("chuozhen1", PokingNeedleEnum.Gold_PN, Gold: 200, Speed: 0.05f, Range: 0.05f),
        new("chuozhen2", PokingNeedleEnum.Progress_PN, Progress: 3, Speed: 0.1f, Range: 0.05f),
        new("chuozhen3", PokingNeedleEnum.Rewarded_PN, Speed: 0.1f),
        new("chuozhen4", PokingNeedleEnum.Progress_PN, Progress: 5, Speed: 0.15f, Range: 0.1f),
        new("chuozhen5", PokingNeedleEnum.Free_PN, Speed: 0.2f),
        new("chuozhen6", PokingNeedleEnum.Normal, Speed: 0.3f, Range: 0.3f),
    ];

    public static readonly string[] RoomModels = ["cat", "dog", "duck", "bunny", "panda"];

    public static readonly (string Key, string Text)[] Texts =
    [
        ("ID_PN_UI_1", "{0} more levels to earn it"),
        ("ID_PN_UI_2", "Speed"),
        ("ID_PN_UI_3", "Range"),
        ("ID_PN_UI_4", "Unlocks after {0} levels"),
        ("ID_PN_UI_READY_GOLD", "Ready to buy"),
        ("ID_MODEL_NAME_chuozhen0", "Wooden Needle"),
        ("ID_MODEL_NAME_chuozhen2", "Mint Needle"),
    ];

    public EconomyPanels.MainGamePanels? Main;
    public EconomyPanels.HallPanels? Hall;
    public RoomHall_UI? HallUi;
    Config? config;

    /// <summary>The configuration a set-up made.</summary>
    public Config Config => config ?? throw new InvalidOperationException("no configuration made");

    /// <summary>A run of the economy screens over a fixture catalogue (seven needles unless given), with the SDK stand-ins.</summary>
    public static GameHost WithEconomy(IEnumerable<Needle>? needles = null, string? catalogueText = null, IHttpClient? http = null,
        GameSettings? settings = null)
    {
        string assets = Path.Combine(Path.GetTempPath(), "lintora-econ-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Configs"));
        File.WriteAllText(Path.Combine(assets, "Configs", "pn_Models.json"), catalogueText ?? Catalogue(needles ?? Seven));
        File.WriteAllText(Path.Combine(assets, "Configs", "RoomHallData.json"),
            "{\"HallRoom\":[{\"RoomHall_Name\":\"R0\",\"RoomHall_Star\":0,\"RoomHall_List\":[" + string.Join(",", RoomModels.Select(m => $"\"{m}\"")) + "]}]}");
        var host = WithSdk(http: http, assets: assets, settings: settings);
        host.AtEnd(() => TryDelete(assets));
        var config = host.config = host.MakeConfig();
        config.goldNumber = 100;
        config.goldReward = 50;
        config.goldNumAdd = 30;
        var loc = GPLocalizeMgr.instance;
        foreach (var (k, v) in Texts) loc.localizedText[k] = v;
        loc.isReady = true;
        var world = host.World;
        world.DontDestroyOnLoad(config.Node);
        world.DontDestroyOnLoad(loc.Node);
        world.Scenes.Register(SceneNumbers.Boot, "Boot", _ => { });
        world.Scenes.Register(SceneNumbers.Hall, "RoomHall", _ =>
        {
            var canvas = Widgets.OverlayCanvas("HallUI", 0);
            // The hall's own carousel layer with the placeholder needle panel the list takes over.
            var hallUi = new Node("RoomHall_UI", world);
            hallUi.SetParent(canvas.Node, false);
            host.HallUi = hallUi.AddComponent<RoomHall_UI>();
            host.HallUi.pokingNeddle_canvas = Widgets.Layer(canvas.Node, "pokingNeddle_canvas", false);
            host.Hall = EconomyPanels.AddToHall(canvas.Node, host.HallUi);
        });
        world.Scenes.Register(SceneNumbers.MainGame, "MainGame", _ =>
        {
            var canvas = Widgets.OverlayCanvas("GameUI", 0);
            host.Main = EconomyPanels.AddToMainGame(canvas.Node);
        });
        return host;
    }

    public static string Catalogue(IEnumerable<Needle> needles)
    {
        var sb = new StringBuilder("{\"PN_Data\":[");
        int i = 0;
        foreach (var n in needles)
        {
            if (i > 0) sb.Append(',');
            i++;
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"pn_Name\":\"{n.Name}\",\"pn_Type\":{(int)n.Type},\"pn_index\":{i},\"pn_path\":\"PokingNeddle/{n.Name}\",\"pn_gold\":{n.Gold},\"pn_unlockProgress\":{n.Progress},\"pn_speed\":{n.Speed.ToString(CultureInfo.InvariantCulture)},\"pn_range\":{n.Range.ToString(CultureInfo.InvariantCulture)}}}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Loads the economy's felting scene and lets its components start (the finish screen prepares after 0.5 s).</summary>
    public EconomyPanels.MainGamePanels StartMainGame()
    {
        World.Scenes.LoadSceneNow(SceneNumbers.MainGame);
        StepSeconds(0.6);
        return Main!;
    }

    /// <summary>Loads the economy's hall scene.</summary>
    public EconomyPanels.HallPanels StartHall()
    {
        World.Scenes.LoadSceneNow(SceneNumbers.Hall);
        Step(3);
        return Hall!;
    }

    /// <summary>A short tone at every sound path, and the sound manager made on them (music starts at once).</summary>
    public SoundManager StartSound()
    {
        foreach (var path in SoundManager.ClipPaths.Values)
        {
            string file = Path.Combine(AssetsFolder, path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Wav(8000));
        }
        return new Node("SoundManager", World).AddComponent<SoundManager>();
    }

    static byte[] Wav(int samples)
    {
        var b = new byte[44 + samples * 2];
        void Int(int at, int v) => BitConverter.GetBytes(v).CopyTo(b, at);
        void Short(int at, short v) => BitConverter.GetBytes(v).CopyTo(b, at);
        "RIFF"u8.CopyTo(b);
        Int(4, 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        Int(16, 16);
        Short(20, 1);
        Short(22, 1);
        Int(24, 8000);
        Int(28, 16000);
        Short(32, 2);
        Short(34, 16);
        "data"u8.CopyTo(b.AsSpan(36));
        Int(40, samples * 2);
        return b;
    }

    /// <summary>What the headless audio device was asked to play, by clip path.</summary>
    public int Plays(string clip) => World.GetSystem<AudioSystem>().Recorder!.Played.Count(p => p.Clip == clip);

    /// <summary>The repository's generated needle models copied into the fixture assets.</summary>
    public void CopyNeedleModels()
    {
        string from = Path.Combine(Assets, "PokingNeddle");
        string to = Path.Combine(AssetsFolder, "PokingNeddle");
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*.glb")) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    /// <summary>The grid cell showing a catalogue index (its row must be in view).</summary>
    public PokingNeedleItem Cell(int index)
    {
        var grid = PokingNeedleManager.Instance.pn_ListViewManager!;
        var row = grid.mLoopListView!.GetShownRow(index / grid.mItemCountPerRow);
        Assert.NotNull(row);
        return row.GetComponent<ListItem>()!.items[index % grid.mItemCountPerRow];
    }

    /// <summary>Opens the settings panel as its button does.</summary>
    public void ShowSettings(UITop top)
    {
        Click(top.uiTopCancas!.Node.FindDeep("SettingButton")!);
        Assert.Equal(1f, top.settingCanvas!.Alpha);
    }

    /// <summary>Opens the needle list as its button does.</summary>
    public void OpenNeedles()
    {
        PokingNeedleManager.Instance.ShowPokingNeedle();
        Step(2);
    }

    /// <summary>A tap on a needle cell that passes the half-second guard.</summary>
    public void TapNeedle(int index)
    {
        StepSeconds(PokingNeedleItem.TapGuardSeconds + 0.1);
        Click(Cell(index).Node);
    }

    /// <summary>Plays the rewarded video on screen to its end and closes it; then waits until the next one has loaded.</summary>
    public void WatchVideo()
    {
        Assert.Equal(DesktopAdShowing.RewardVideo, Ads.Showing);
        StepSeconds(Ads.RewardVideoSeconds + 0.5);
        Ads.CloseRewardVideo();
        Step(2);
        StepSeconds(10);
    }

    /// <summary>Closes the rewarded video on screen before its end.</summary>
    public void AbortVideo()
    {
        Assert.Equal(DesktopAdShowing.RewardVideo, Ads.Showing);
        StepSeconds(1);
        Ads.CloseRewardVideo();
        Step(2);
        StepSeconds(10);
    }
}
