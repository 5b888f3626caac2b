/*
 * Checks the camera's conversions between world, screen and clip space against hand-computed
 * values, and the choice of the main camera. The world runs on a headless platform whose screen
 * size the tests set, since pixel results depend on it. Make places a camera 10 units behind the
 * origin, in either projection, and the tests convert points and compare within a tolerance.
 * Screen points carry pixels in x and y, with y growing upwards, and depth in front of the camera
 * in z.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.Camera;

using Camera = Lintora.Engine.Camera;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Kept as a field so that a test can resize the screen after the world and camera exist. 1080
    /// / 1920 gives the aspect of 0.5625 used in the numbers below.
    /// </summary>
    readonly HeadlessPlatform platform = new() { ScreenWidth = 1080, ScreenHeight = 1920 };
    readonly World world;

    public CameraTests() => world = new World(new WorldOptions { Platform = platform });

    public void Dispose() => world.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// At z = -10 looking along +z, a point at world z has depth z + 10. Both the orthographic size
    /// and the field of view are set, and the flag decides which applies.
    /// </summary>
    Camera Make(bool ortho, float yaw = 0)
    {
        var node = new Node("cam") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        node.LocalRotation = Rotations.Euler(0, yaw, 0);
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 2.5f;
        cam.FieldOfView = 60;
        return cam;
    }

    [Theory]
    // Orthographic size 2.5 on 1080 x 1920: half height 2.5, half width 2.5 * 0.5625.
    [InlineData(true, 0, 0, 0, 540, 960, 10)]
    [InlineData(true, 1.40625f, 2.5f, 0, 1080, 1920, 10)]
    [InlineData(true, -1.40625f, -2.5f, 5, 0, 0, 15)]
    [InlineData(true, 0.703125f, 0, -5, 810, 960, 5)]
    // Perspective, 60 degrees: at depth 10 the half height is 10 * tan 30 = 5.7735.
    [InlineData(false, 0, 0, 0, 540, 960, 10)]
    [InlineData(false, 0, 5.7735f, 0, 540, 1920, 10)]
    [InlineData(false, 3.2476f, -5.7735f, 0, 1080, 0, 10)]
    [InlineData(false, 0, 5.7735f, 10, 540, 1440, 20)]
    public void World_to_screen_matches_hand_computed_pixels(bool ortho, float x, float y, float z, float sx, float sy, float sz)
    {
        var cam = Make(ortho);
        // In the last row z = 10 means depth 20, where the half height is 11.547. A y of 5.7735 is
        // half of that, so the pixel is 960 + 0.5 x 960 = 1440.
        Near(new Vector3(sx, sy, sz), cam.WorldToScreenPoint(new Vector3(x, y, z)));
        // And back again from the pixel and its depth.
        Near(new Vector3(x, y, z), cam.ScreenToWorldPoint(new Vector3(sx, sy, sz)), 1e-3f);
    }

    [Fact]
    public void A_turned_camera_sees_along_its_forward_and_keeps_right_on_the_right()
    {
        // Yaw 90: the camera looks along +x and its right is -z.
        var cam = Make(false, 90);
        // Moving the camera to the origin puts (10, 0, 0) straight ahead at depth 10, hence the
        // screen centre.
        cam.Node.LocalPosition = Vector3.Zero;
        Near(new Vector3(540, 960, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -1)).X > 540);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 1, 0)).Y > 960);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screen_rays_start_on_the_near_plane_and_pass_through_the_pixel(bool ortho)
    {
        var cam = Make(ortho);
        var ray = cam.ScreenPointToRay(new Vector3(810, 1500, 0));
        Assert.Equal(-10 + cam.NearClip, ray.Origin.Z, 3);
        // Any depth beyond the near plane would do: the ray must point from its origin to the same
        // pixel further away. In orthographic mode that direction is +z for any pixel.
        var target = cam.ScreenToWorldPoint(new Vector3(810, 1500, 10));
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Near(toTarget, ray.Direction, 1e-4f);
        if (ortho) Near(Vector3.UnitZ, ray.Direction, 1e-5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Projection_of_view_space_agrees_with_screen_points(bool ortho)
    {
        var cam = Make(ortho);
        var world = new Vector3(0.7f, -1.1f, 2f);
        // System.Numerics multiplies row vectors from the left, so view comes before projection;
        // swapping them breaks the result.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        var screen = cam.WorldToScreenPoint(world);
        // Maps pixels to the clip range: 0 becomes -1, 540 becomes 0 and 1080 becomes 1. Dividing
        // by W is needed for perspective.
        Assert.Equal(screen.X / 1080 * 2 - 1, clip.X / clip.W, 4);
        Assert.Equal(screen.Y / 1920 * 2 - 1, clip.Y / clip.W, 4);
        // Near plane maps to -1, far plane to +1.
        var nearClip = Vector4.Transform(new Vector4(0, 0, -10 + cam.NearClip, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        var farClip = Vector4.Transform(new Vector4(0, 0, -10 + cam.FarClip, 1), cam.ViewMatrix * cam.ProjectionMatrix);
        Assert.Equal(-1, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1, farClip.Z / farClip.W, 3);
    }

    [Fact]
    public void Aspect_follows_the_screen()
    {
        var cam = Make(true);
        platform.ScreenWidth = 1536;
        platform.ScreenHeight = 2048;
        // 1536 / 2048 = 0.75, so the half width is 2.5 x 0.75 = 1.875 and that corner must land on
        // the new top-right pixel, though the camera was made at the old size.
        Near(new Vector3(1536, 2048, 10), cam.WorldToScreenPoint(new Vector3(2.5f * 0.75f, 2.5f, 0)));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_marked_main()
    {
        var other = new Node("ui").AddComponent<Camera>();
        // With no tagged camera present, an untagged one serves as main. The tagged camera made
        // next takes over although it was added later.
        Assert.Same(other, Camera.Main);
        var main = Make(true);
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Same(other, Camera.Main);
        main.Enabled = true;
        main.Node.SetActive(false);
        other.Node.Destroy();
        // Destruction waits for the end of the frame, so a step is needed before the other camera
        // is gone. The tagged one sits on an inactive node and does not count, which leaves null.
        world.Step(0.016f);
        Assert.Null(Camera.Main);
    }
}
