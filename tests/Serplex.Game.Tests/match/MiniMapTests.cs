/*
 * Checks that map icons are placed from their owners' world positions, stay within the panel and
 * go away with their owners. Map builds a small scene without the game: a camera looking down, a
 * canvas with the panel, and tracked objects carrying MakeMapObject. The tracked entries sit in
 * the static MiniMapController.mapObjects, which the test reads by index, so the order in which
 * Map creates the objects matters.
 */
using System.Numerics;
using Serplex.Engine;
using Serplex.Game;

namespace Serplex.Game.Tests.Match;

public class MiniMapTests
{
    // A 200 x 100 panel, a map camera over the origin seeing 200 x 112.5 units, and two tracked objects.
    private static Engine.Hosting.HeadlessHost Map(out GameObject near, out GameObject far, out MiniMapController map)
    {
        // A lambda can't capture out parameters, so the scene is built into locals that are copied
        // out once the host exists.
        GameObject? n = null, f = null;
        MiniMapController? m = null;
        var host = MatchHost.Fixture(_ =>
        {
            var camGo = new GameObject("MapCam");
            // The height is 100 / tan 30°, about 173.2, which puts a point 100 units from the
            // origin 30 degrees off the camera's axis.
            camGo.Transform.Position = new Vector3(0f, 100f / MathF.Tan(30f * Mathf.Deg2Rad), 0f);
            camGo.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
            var cam = camGo.AddComponent<Camera>();
            cam.Enabled = false;

            var canvas = new GameObject("Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            var panel = new GameObject("Panel", rectTransform: true);
            panel.Transform.SetParent(canvas.Transform, false);
            ((RectTransform)panel.Transform).SizeDelta = new Vector2(200f, 100f);
            m = panel.AddComponent<MiniMapController>();
            m.mapCamera = cam;

            new GameObject("Follow").AddComponent<FollowPlayerCam>().player = camGo.Transform;
            var icon = new Template("Icon", () =>
            {
                var go = new GameObject("Icon", rectTransform: true);
                go.AddComponent<Image>();
                return go;
            });
            n = new GameObject("Near");
            n.AddComponent<MakeMapObject>().image = icon;
            // The second component on the same object gives it a second entry, so removing an
            // owner has to remove more than one.
            n.AddComponent<MakeMapObject>().image = icon;
            f = new GameObject("Far");
            // Far out toward positive X and negative Z, which is the lower right on the map: the
            // icon is held at (200, 0).
            f.Transform.Position = new Vector3(5000f, 0f, -5000f);
            f.AddComponent<MakeMapObject>().image = icon;
        });
        near = n!;
        far = f!;
        map = m!;
        return host;
    }

    [Fact]
    public void Icons_follow_their_owners_and_stay_on_the_panel()
    {
        using var host = Map(out var near, out var far, out _);
        host.Step(3);
        Assert.Equal(3, MiniMapController.mapObjects.Count);
        // Entries 0 and 1 belong to the near object and entry 2 to the far one.
        var nearIcon = (RectTransform)MiniMapController.mapObjects[0].icon!.Transform;
        var farIcon = (RectTransform)MiniMapController.mapObjects[2].icon!.Transform;
        // The origin is the middle of the view; a far owner is pinned to the panel's corner.
        Assert.Equal(100f, nearIcon.AnchoredPosition.X, 1);
        Assert.Equal(50f, nearIcon.AnchoredPosition.Y, 1);
        Assert.Equal(new Vector2(200f, 0f), farIcon.AnchoredPosition);

        Behaviour.Destroy(near);
        host.Step();
        // Both entries of the destroyed owner are gone after one step, 3 - 2 = 1.
        Assert.Single(MiniMapController.mapObjects);
        Assert.Same(far, MiniMapController.mapObjects[0].owner);
    }
}
