using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Platform;

namespace Lintora.Game.Scenes;

/// <summary>The store SDK's exit dialog on the desktop: asks before quitting; Cancel goes back to the game.</summary>
public sealed class ExitDialog : Component
{
    /// <summary>Over the consent dialog (1700) and under the page view (1800).</summary>
    public const int SortingOrder = 1750;

    Node? panel;
    Text? title;
    Text? cancelLabel;
    Text? confirmLabel;

    /// <summary>The dialog's panel (hidden until asked for).</summary>
    public Node Panel => panel ?? throw new InvalidOperationException("The exit dialog is not built.");

    public Button Confirm { get; private set; } = null!;
    public Button Cancel { get; private set; } = null!;

    /// <summary>Builds the dialog under an overlay canvas and answers the activity's exit requests with it.</summary>
    public static ExitDialog Create(Node overlayRoot)
    {
        var d = overlayRoot.AddComponent<ExitDialog>();
        d.Build(overlayRoot);
        DesktopActivity.ExitDialogRequested += d.Show;
        return d;
    }

    void Build(Node root)
    {
        // Its own canvas over every other dialog (the healthy-play notice, verification, ads): quitting is always answerable.
        var canvas = Widgets.OverlayCanvas("ExitDialogCanvas", SortingOrder);
        root.World!.DontDestroyOnLoad(canvas.Node);
        panel = Widgets.Layer(canvas.Node, "ExitDialog", true, AdPanels.Dim).Node;
        Widgets.Modal(panel, Hide);
        var card = Widgets.Picture(panel, "Card", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(860, 520), border: AdPanels.PanelBorder).Node;
        title = Widgets.Label(card, "Title", "", 56, Widgets.Top, new Vector2(0, -70), new Vector2(760, 200), AdPanels.Ink);
        Cancel = Widgets.Button(card, "Cancel", "UI/button_blue", Widgets.Bottom, new Vector2(-200, 70), new Vector2(340, 130), Hide, "", 46,
            border: AdPanels.ButtonBorder);
        Confirm = Widgets.Button(card, "Confirm", "UI/button_pink", Widgets.Bottom, new Vector2(200, 70), new Vector2(340, 130), () =>
        {
            Hide();
            World.Platform.Quit();
        }, "", 46, border: AdPanels.ButtonBorder);
        cancelLabel = Cancel.Node.Find("Label")!.GetComponent<Text>();
        confirmLabel = Confirm.Node.Find("Label")!.GetComponent<Text>();
        Widgets.Modal(panel, Hide);
        panel.SetActive(false);
    }

    /// <summary>Shows the question over everything.</summary>
    public void Show()
    {
        // Filled when shown: the dialog is built at boot, perhaps before the language table is loaded.
        if (title != null) title.Value = UiText.Get("ID_UI_EXIT_TITLE");
        if (cancelLabel != null) cancelLabel.Value = UiText.Get("ID_UI_COMMON_CANCEL");
        if (confirmLabel != null) confirmLabel.Value = UiText.Get("ID_UI_EXIT_YES");
        Panel.SetActive(true);
        Panel.SetAsLastSibling();
    }

    public void Hide() => Panel.SetActive(false);

    protected override void OnDestroy() => DesktopActivity.ExitDialogRequested -= Show;
}
