/*
 * Checks how a camera maps world points to pixels, viewport fractions and rays, and which camera
 * the engine picks as main and draws first. Each test starts an engine before it makes a camera,
 * because the camera list is read from that running engine. The projection tests set the screen
 * size before projecting, since the expected pixels follow from it. The main-camera test asks
 * again after each change, so its steps depend on their order.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag belongs to the game object, not to the camera, and is in place before the camera
    /// component is added.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = "Untagged")
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void WorldIsLeftHandedOnScreen()
    {
        using var engine = TestEngine.Create();
        Screen.Width = 540; Screen.Height = 960;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        // On a 540×960 screen the middle is (270, 480), and z comes back as the depth along the
        // view axis, here 10.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -10));

        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X, "+x must be to the right when looking along +z");
        Assert.True(up.Y > centre.Y, "+y must be up, with screen y measured from the bottom");
        Assert.True(behind.Z < 0f, "a point behind the camera has negative depth");
        // Half the screen height spans tan(30°) × depth at 60° vertical field of view.
        var edge = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * Mathf.Deg2Rad) * 10f, 10));
        Assert.Equal(960f, edge.Y, 2);
    }

    [Theory]
    [InlineData(100f, 200f, 15f)]
    [InlineData(539f, 1f, 3f)]
    [InlineData(270f, 480f, 100f)]
    public void ScreenPointRayAndProjectionAreInverse(float x, float y, float depth)
    {
        using var engine = TestEngine.Create();
        Screen.Width = 540; Screen.Height = 960;
        // Moved off the origin and turned about three axes, so a translation or rotation left out
        // of one direction only shows up in the round trip.
        var cam = MakeCamera(new Vector3(3, 10, -20), new Vector3(25, 40, 5), fov: 50f);

        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
        // The world point lies on the ray.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        // The dot product is the distance along the ray to the spot nearest the world point, so
        // the two coincide only if the point is on the ray.
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        var onRay = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(x, onRay.X, 2);
        Assert.Equal(y, onRay.Y, 2);
    }

    [Fact]
    public void ViewportPointsFollowTheCameraRectangle()
    {
        using var engine = TestEngine.Create();
        Screen.Width = 1000; Screen.Height = 1000;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        // The rectangle is in fractions of the screen: 0.5 of 1000 gives left 500 and width 500.
        // Viewport x = 1 is its right edge, pixel 500 + 500 = 1000.
        Assert.Equal(new Rect(500, 0, 500, 500), cam.PixelRect);
        var p = cam.ViewportToWorldPoint(new Vector3(1f, 0.5f, 4f));
        var vp = cam.WorldToViewportPoint(p);
        Assert.Equal(1f, vp.X, 4);
        Assert.Equal(0.5f, vp.Y, 4);
        Assert.Equal(1000f, cam.WorldToScreenPoint(p).X, 2);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraElseTheFirstEnabled()
    {
        using var engine = TestEngine.Create();
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(plain, Camera.Main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        var tagged2 = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        // A disabled camera and one on an inactive object are both passed over. The untagged
        // camera, though made first, returns only once no tagged one is left.
        tagged.Enabled = false;
        Assert.Same(tagged2, Camera.Main);
        tagged2.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void CamerasDrawInDepthOrder()
    {
        using var engine = TestEngine.Create();
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = 5;
        b.Depth = -1;
        // Lower depth comes first, so b at -1 precedes a at 5 although a was made earlier.
        Assert.Equal([b, a], engine.Runtime.Rendering.Cameras);
    }
}
