/*
 * Builds a hidden confirmation panel and ties it to the static exit request event of
 * DesktopActivity. Create adds the component, builds the nodes and subscribes Show; a request then
 * reveals the panel, and the buttons either hide it or hide it and quit. The subscription lasts
 * until OnDestroy removes it.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>The store SDK's exit dialog on the desktop: asks before quitting; Cancel goes back to the game.</summary>
public sealed class ExitDialog : Component
{
    Node? panel;

    /// <summary>The dialog's panel (hidden until asked for).</summary>
    public Node Panel => panel ?? throw new InvalidOperationException("The exit dialog is not built.");

    /// <summary>
    /// Null until Build assigns it, which Create does before returning the dialog.
    /// </summary>
    public Button Confirm { get; private set; } = null!;
    public Button Cancel { get; private set; } = null!;

    /// <summary>Builds the dialog under an overlay canvas and answers the activity's exit requests with it.</summary>
    public static ExitDialog Create(Node overlayRoot)
    {
        var d = overlayRoot.AddComponent<ExitDialog>();
        d.Build(overlayRoot);
        // Subscribed after Build, because Show reads Panel, which throws while the panel is null.
        DesktopActivity.ExitDialogRequested += d.Show;
        return d;
    }

    void Build(Node root)
    {
        panel = AdPanels.Box(root, "ExitDialog", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.6f));
        var card = AdPanels.Box(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 460), AdPanels.Paper);
        var title = AdPanels.Box(card, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-80, 140), Color.Clear);
        AdPanels.Label(title, "确定要退出游戏吗？", 52, AdPanels.Ink, TextAnchor.MiddleCenter);
        Cancel = Choice(card, "Cancel", "取消", -190, new Color(0.7f, 0.7f, 0.7f));
        Confirm = Choice(card, "Confirm", "退出", 190, AdPanels.Accent);
        Cancel.OnClick.AddListener(Hide);
        Confirm.OnClick.AddListener(() =>
        {
            // Hidden first, so the question is gone even if Quit returns and frames still run.
            Hide();
            World.Platform.Quit();
        });
        Widgets.Modal(panel, Hide);
        panel.SetActive(false);
    }

    /// <summary>
    /// The x offset is the only placement that differs: at -190 and 190 with a width of 320, the
    /// two buttons leave a gap of 60.
    /// </summary>
    static Button Choice(Node card, string name, string label, float x, Color color)
    {
        var n = AdPanels.Box(card, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 60), new Vector2(320, 120), color);
        AdPanels.Label(n, label, 44, Color.White, TextAnchor.MiddleCenter);
        return n.AddComponent<Button>();
    }

    /// <summary>Shows the question over everything.</summary>
    public void Show()
    {
        Panel.SetActive(true);
        // Later siblings draw on top, so this covers panels added to the overlay after the dialog
        // was built.
        Panel.SetAsLastSibling();
    }

    public void Hide() => Panel.SetActive(false);

    /// <summary>
    /// The event is static and would otherwise keep this dialog alive and call Show on it after its
    /// destruction.
    /// </summary>
    protected override void OnDestroy() => DesktopActivity.ExitDialogRequested -= Show;
}
