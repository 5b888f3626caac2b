/*
 * Puts up the waiting picture in one call and leaves it to animate itself. Build assembles the
 * canvas and attaches two components: SplashFade raises the content group's alpha frame by frame,
 * and SplashSpin turns the spinner. Both use unscaled time, so a changed time scale does not slow
 * or stop them.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Scenes;

/// <summary>The soft splash shown while the boot and cover scenes wait: a backdrop, the game's name, an egg and a spinner.</summary>
public static class Splash
{
    public static Canvas Build(string name)
    {
        // Sorting order 0 keeps the splash under the consent dialog, whose canvas uses 10.
        var canvas = Widgets.OverlayCanvas(name, 0);
        var root = canvas.Node;
        var back = Widgets.Fill(root, "Backdrop").Node.AddComponent<Image>();
        back.Sprite = Widgets.LoadSprite("UI/bg_hall");
        back.Color = new Color(1f, 0.98f, 0.97f);
        var layer = Widgets.Layer(root, "Content", true);
        // Only the content starts transparent; the backdrop sits outside this group and is opaque
        // from the first frame.
        layer.Alpha = 0f;
        layer.Node.AddComponent<SplashFade>().Group = layer;
        Widgets.Picture(layer.Node, "Egg", "EggSpine/dan_body", Widgets.Center, new Vector2(0, 120), new Vector2(400, 480));
        Widgets.Label(layer.Node, "Logo", "Lintora", 150, Widgets.Center, new Vector2(0, -250), new Vector2(1000, 180), new Color(0.86f, 0.45f, 0.58f));
        Widgets.Label(layer.Node, "Subtitle", "", 48, Widgets.Center, new Vector2(0, -380), new Vector2(1000, 80), key: "ID_UI_SPLASH_SUBTITLE");
        var spinner = Widgets.Picture(layer.Node, "Loading", "UI/loading", Widgets.Bottom, new Vector2(0, 260), new Vector2(110, 110));
        spinner.Node.AddComponent<SplashSpin>();
        return canvas;
    }
}

/// <summary>Fades the splash in over half a second.</summary>
public sealed class SplashFade : Component
{
    public CanvasGroup? Group;

    protected override void Update()
    {
        // A 0.02 s frame adds 0.04, so 25 such frames reach 1; Min stops a long frame from
        // overshooting.
        if (Group != null && Group.Alpha < 1f) Group.Alpha = MathF.Min(1f, Group.Alpha + World.Time.UnscaledDeltaTime * 2f);
    }
}

/// <summary>Turns the loading picture.</summary>
public sealed class SplashSpin : Component
{
    protected override void Update() => Node.Rotate(new Vector3(0, 0, -180f * World.Time.UnscaledDeltaTime), Space.Self);
}
