using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Stage;

/// <summary>Marks where the keys or the stick aim the needle while it is up, so a player without a mouse sees where Space will felt.</summary>
public sealed class NeedleAimMarker : Component
{
    public RectTransform? marker;
    Canvas? canvas;

    /// <summary>Adds the marker on its own overlay canvas to the felting scene.</summary>
    public static NeedleAimMarker Add(World world)
    {
        var c = Widgets.OverlayCanvas("NeedleAimMarker", 900);
        var m = c.Node.AddComponent<NeedleAimMarker>();
        m.canvas = c;
        var img = Widgets.Picture(c.Node, "Marker", null, Widgets.Center, Vector2.Zero, new Vector2(64, 64));
        img.Sprite = Sprite.FromTexture(FocusNavigator.RingTexture(), new Vector4(18, 18, 18, 18));
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        m.marker = img.RectTransform;
        img.Node.SetActive(false);
        return m;
    }

    protected override void LateUpdate()
    {
        if (marker == null || canvas == null) return;
        var aim = NeedleAim.Of(World);
        bool show = aim.FromKeys && !aim.Held && (FocusNavigator.Of(World).ArrowsTaken?.Invoke() ?? false);
        if (marker.Node.ActiveSelf != show) marker.Node.SetActive(show);
        if (show) marker.AnchoredPosition = canvas.ScreenToCanvas(aim.Cursor);
    }
}
