using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;

namespace Lintora.Game.Scenes;

/// <summary>
/// The economy screens of the felting and hall scenes: top bar, finish screen, needle list, gold panel, settings and the
/// needle-offer panel. Each panel is one method; the scene builders call <c>AddToMainGame</c> or <c>AddToHall</c>.
/// </summary>
public static partial class EconomyPanels
{
    /// <summary>Ink of the panels' texts.</summary>
    public static readonly Color Ink = new(0.35f, 0.27f, 0.25f);

    static readonly Color Dim = new(0.27f, 0.2f, 0.31f, 0.6f);
    static readonly Vector4 PanelBorder = new(64, 64, 64, 64);
    static readonly Vector4 ButtonBorder = new(48, 48, 48, 48);
    static readonly Vector4 CellBorder = new(60, 60, 60, 60);

    /// <summary>What the felting scene's economy screens are made of.</summary>
    public sealed record MainGamePanels(UITop Top, UIFinish Finish, PokingNeedleManager Needles, GoldManager Gold, FXR_Reward Reward);

    /// <summary>What the hall shows of them.</summary>
    public sealed record HallPanels(PokingNeedleManager Needles, GoldManager Gold, FXR_Reward Reward);

    /// <summary>
    /// Adds the felting scene's economy screens under its interface root, in drawing order: top bar, needle list, gold
    /// panel, needle offer, settings, tips, finish screen.
    /// </summary>
    public static MainGamePanels AddToMainGame(Node ui)
    {
        EnsureNeedleCatalogue(ui.World!);
        var top = AddTopBar(ui);
        var needles = AddNeedlePanel(ui);
        var gold = AddGoldPanel(ui);
        var reward = AddRewardPanel(ui);
        AddSettingsPanel(ui, top);
        AddNoCompleteTips(ui, top);
        var finish = AddFinishScreen(ui);
        AddBackToHallQuestion(ui, top);
        return new MainGamePanels(top, finish, needles, gold, reward);
    }

    /// <summary>
    /// Adds the hall's part of the economy screens: the needle list (with the gold balance), the gold panel and the
    /// needle offer. The hall keeps its own bar and settings; its needle button opens this list through
    /// <paramref name="hall"/>'s needle panel, which the list replaces.
    /// </summary>
    public static HallPanels AddToHall(Node ui, RoomHall_UI? hall)
    {
        EnsureNeedleCatalogue(ui.World!);
        var needles = AddNeedlePanel(ui);
        var gold = AddGoldPanel(ui);
        var reward = AddRewardPanel(ui);
        if (hall != null)
        {
            if (hall.pokingNeddle_canvas is { } placeholder && placeholder != needles.pokingNeedle) placeholder.Node.Destroy();
            hall.pokingNeddle_canvas = needles.pokingNeedle;
        }
        return new HallPanels(needles, gold, reward);
    }

    /// <summary>The kept object carrying the needle catalogue (the boot scene's; made here when a scene is started on its own).</summary>
    public static PokingNeedleData EnsureNeedleCatalogue(World world)
    {
        if (PokingNeedleData.Instance is { } data) return data;
        var node = new Node("PokingNeddleTool", world);
        node.AddComponent<PokingNeddleTool>();
        return node.AddComponent<PokingNeedleData>();
    }

    // Small pieces shared by the panels.

    static CanvasGroup Overlay(Node parent, string name) => Widgets.Layer(parent, name, shown: false, dim: Dim);

    static Image Panel(Node parent, string name, Vector2 size, string sprite = "UI/panel") =>
        Widgets.Picture(parent, name, sprite, Widgets.Center, Vector2.Zero, size, border: PanelBorder);

    // A title keeps clear of the close button in the panel's top-right corner, however long its text grows.
    static Text Title(Node panel, string key, float y) =>
        Widgets.Label(panel, "Title", "", 64, Widgets.Top, new Vector2(0, y),
            new Vector2(MathF.Min(760, panel.GetComponent<RectTransform>()!.SizeDelta.X - 280), 100), Ink, key: key);

    static Button Close(Node panel, Action onClick) =>
        Widgets.Button(panel, "CloseButton", "UI/icon_close", Widgets.TopRight, new Vector2(-20, -20), new Vector2(110, 110), onClick);

    static Button WideButton(Node parent, string name, string sprite, Vector2 anchor, Vector2 position, string key, Action onClick, float width = 460) =>
        Widgets.Button(parent, name, sprite, anchor, position, new Vector2(width, 130), onClick, key: key, fontSize: 48, border: ButtonBorder);

    // Width of a button with the video icon: its label keeps one line at the largest text size.
    const float VideoButtonWidth = 640;

    // The video icon at a button's left end; the label keeps to the rest of the face so the two never touch.
    static void VideoIcon(Button button)
    {
        Icon(button.Node, "Video", "UI/icon_video", Widgets.Left, new Vector2(20, 0), 90);
        if (button.Node.GetComponentInChildren<Text>(true) is not { } label) return;
        float width = button.Node.GetComponent<RectTransform>()!.SizeDelta.X;
        label.RectTransform.AnchoredPosition = new Vector2(50, 0);
        label.RectTransform.SizeDelta = new Vector2(width - 140, label.RectTransform.SizeDelta.Y);
    }

    static Node Icon(Node parent, string name, string sprite, Vector2 anchor, Vector2 position, float size) =>
        Widgets.Picture(parent, name, sprite, anchor, position, new Vector2(size, size)).Node;

    static void Hide(Node node) => node.SetActive(false);

    // A panel is built asleep and woken once its fields are set: components wake when their node becomes active, and
    // several read their widgets when they wake.
    static T Asleep<T>(T widget) where T : Component
    {
        widget.Node.SetActive(false);
        return widget;
    }
}
