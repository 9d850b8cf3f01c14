/*
 * Checks the camera's conversions between world, viewport and screen, the ground rectangle it
 * covers, and how cameras are ordered and chosen. The cameras look straight down from a known
 * height, so expected values follow from simple proportions. Viewport Y grows upwards while screen
 * pixels count from the top, and both carry the distance from the camera as their third component.
 * Each test opens an empty host before it creates objects.
 */
using System.Numerics;
using Serplex.Engine;

namespace Serplex.Engine.Tests;

public class CameraTests
{
    // 1280 x 720 screen; at height 100 with a 90 degree view the ground view is 100 units half-high.
    private static Camera MakeCamera(string name, Vector3 position, float yaw = 0f, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        // The pitch of 90 degrees points the camera at the ground; yaw then decides which world
        // direction is up on the screen, +Z at 0 and +X at 90.
        go.Transform.Rotation = Quat.Euler(90f, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 90f;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Viewport_and_screen_points_follow_the_heading_and_round_trip()
    {
        using var host = TestKit.EmptyHost();
        var cam = MakeCamera("cam", new Vector3(10f, 100f, 20f));
        // Half the view's width on the ground: 100 x 1280 / 720, about 177.8 units.
        float halfW = 100f * 1280f / 720f;

        Near(new Vector3(0.5f, 1f, 100f), cam.WorldToViewportPoint(new Vector3(10f, 0f, 120f)));          // screen-up is +Z
        Near(new Vector3(1f, 0.5f, 100f), cam.WorldToViewportPoint(new Vector3(10f + halfW, 0f, 20f)));  // screen-right is +X
        Near(new Vector3(640f, 0f, 100f), cam.WorldToScreenPoint(new Vector3(10f, 0f, 120f)));            // top edge, pixels top-down
        Near(new Vector3(10f, 0f, 20f), cam.ScreenToWorldPoint(new Vector2(640f, 360f)));

        cam.Transform.Rotation = Quat.Euler(90f, 90f, 0f);
        Near(new Vector3(0.5f, 1f, 100f), cam.WorldToViewportPoint(new Vector3(110f, 0f, 20f)));           // turned: screen-up is +X
        Near(new Vector3(1f, 0.5f, 100f), cam.WorldToViewportPoint(new Vector3(10f, 0f, 20f - halfW)));   // screen-right is -Z

        // The point lies 4 units above the ground, so the round trip works only if the depth, 100
        // - 4 = 96, is carried along and used.
        var p = new Vector3(-37f, 4f, 61f);
        Near(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)));
        Near(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)));
    }

    [Fact]
    public void Ground_rect_uses_the_viewport_share_of_the_screen()
    {
        using var host = TestKit.EmptyHost();
        var cam = MakeCamera("cam", new Vector3(0f, 100f, 0f));
        var r = cam.GroundRect();
        Assert.Equal(-1280f / 720f * 100f, r.X, 2);
        Assert.Equal(-100f, r.Y, 2);
        Assert.Equal(200f, r.Height, 2);

        // A square corner viewport of a 1280 x 720 screen is 320 x 180 pixels: same aspect.
        cam.Rect = new Rect(0.75f, 0f, 0.25f, 0.5f);
        Assert.Equal(320f / 360f, cam.Aspect, 4);
        var px = cam.PixelRect;
        // The viewport's Y counts from the bottom, so a box at 0 with height 0.5 starts at pixel
        // row 720 - 360 = 360. Its centre is (960 + 160, 360 + 180), the point expected next.
        Assert.Equal((960f, 360f, 320f, 360f), (px.X, px.Y, px.Width, px.Height)); // bottom-right corner, top-down pixels
        Near(new Vector3(1120f, 540f, 100f), cam.WorldToScreenPoint(Vector3.Zero));

        cam.Transform.Rotation = Quat.Euler(90f, 90f, 0f);  // turned a quarter: the box swaps sides
        r = cam.GroundRect();
        Assert.Equal(200f, r.Width, 2);
        Assert.Equal(200f * 320f / 360f, r.Height, 2);
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_and_all_cameras_go_by_depth()
    {
        using var host = TestKit.EmptyHost();
        var a = MakeCamera("a", Vector3.UnitY, tag: "MainCamera");
        var b = MakeCamera("b", Vector3.UnitY, tag: "MainCamera");
        var map = MakeCamera("map", Vector3.UnitY);
        // a and b tie on depth and are listed in creation order; map's lower depth puts it ahead
        // of both though it was made last.
        a.Depth = 0; b.Depth = 0; map.Depth = -1;
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        b.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        a.Enabled = true;
        b.GameObject.SetActive(true);
        Assert.Equal(["map", "a", "b"], Camera.AllCameras.Select(c => c.Name));

        Behaviour.Destroy(a.GameObject);
        // The step lets the destruction take effect before the lists are read.
        host.Step();
        Assert.Same(b, Camera.Main);
        // This list does not go by depth: map has -1 and still follows b.
        Assert.Equal(["b", "map"], host.World.Visibility.Cameras.Select(c => c.Name));
    }
}
