using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>The player's-figure messages on screen: a bubble over every screen for a few seconds. It holds no
/// pointer, so the game goes on under it.</summary>
public sealed class FigureNotice : Component
{
    /// <summary>Seconds a message stays.</summary>
    public const float ShowSeconds = 4f;

    /// <summary>Sorting order of its canvas: over the screens, under the first-start and verification dialogs.</summary>
    public const int Order = 1400;

    public Text? Label;
    public Node? Bubble;
    float left;

    /// <summary>The message on screen now, or none.</summary>
    public string? Shown => Bubble is { ActiveSelf: true } && Label != null ? Label.Value : null;

    /// <summary>Shows a message on the world's notice, made on first use and kept across scene loads.</summary>
    public static FigureNotice Show(World world, string text)
    {
        var notice = world.FindObjectOfType<FigureNotice>() ?? Build(world);
        notice.Say(text);
        return notice;
    }

    public void Say(string text)
    {
        if (Label != null) Label.Value = text;
        Bubble?.SetActive(true);
        left = ShowSeconds;
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= World.Time.UnscaledDeltaTime;
        if (left <= 0) Bubble?.SetActive(false);
    }

    static FigureNotice Build(World world)
    {
        var canvas = Widgets.OverlayCanvas("FigureNotice", Order);
        world.DontDestroyOnLoad(canvas.Node);
        var panel = Widgets.Picture(canvas.Node, "Bubble", null, Widgets.Top, new Vector2(0, -330), new Vector2(900, 170), new Color(0.25f, 0.18f, 0.22f, 0.88f));
        panel.RaycastTarget = false;
        var text = Widgets.Label(panel.Node, "Text", "", 40, Widgets.Center, Vector2.Zero, new Vector2(840, 150), Color.White);
        var notice = canvas.Node.AddComponent<FigureNotice>();
        notice.Label = text;
        notice.Bubble = panel.Node;
        panel.Node.SetActive(false);
        return notice;
    }
}
