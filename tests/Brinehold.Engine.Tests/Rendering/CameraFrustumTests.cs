using System.Numerics;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.Rendering;

public class CameraFrustumTests
{
    // A camera at the origin looking along +z, turned 90° to look along +x in the turned cases;
    // 60° vertical field of view, near 1, far 100, portrait 1080×1920 (half-width = 0.5625 × half-height).
    private static Camera MakeCamera(bool turned)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 100f;
        if (turned) cam.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        return cam;
    }

    // Centre in the camera's own axes (right, up, forward) and half size of the box.
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, 0.3f, 0.2f, false)]    // between the eye and the near plane
    [InlineData(0f, 0f, 100.4f, 0.5f, true)]   // crossing the far plane
    [InlineData(0f, 0f, 101f, 0.5f, false)]    // beyond it
    [InlineData(-7f, 0f, 10f, 0.5f, false)]    // off the left edge (half-width at 10 is 3.25)
    [InlineData(3.6f, 0f, 10f, 0.5f, true)]    // straddling the right edge
    [InlineData(0f, -6.7f, 10f, 0.5f, false)]  // below the bottom edge (half-height at 10 is 5.77)
    [InlineData(0f, 6f, 10f, 0.5f, true)]      // straddling the top edge
    [InlineData(0f, 0f, 0f, 50f, true)]        // around the camera
    public void BoxesOutsideAnyPlaneAreCut(float right, float up, float forward, float half, bool visible)
    {
        foreach (bool turned in new[] { false, true })
        {
            using var engine = TestEngine.Create();
            var cam = MakeCamera(turned);
            var t = cam.Transform;
            var center = t.Right * right + t.Up * up + t.Forward * forward;
            var frustum = CameraFrustum.Of(cam);
            Assert.Equal(visible, frustum.Intersects(new Bounds(center, new Vector3(half * 2f))));
            Assert.Equal(visible, frustum.Intersects(center, half));
        }
    }

    [Fact]
    public void GatherVisibleDropsRenderersOutsideTheSides()
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(turned: false);
        var mesh = MeshBuilder.Box(Vector3.One, Color.White);
        MeshRenderer Make(Vector3 at)
        {
            var go = new GameObject("box");
            go.Transform.Position = at;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            return go.AddComponent<MeshRenderer>();
        }
        var ahead = Make(new Vector3(0f, 0f, 20f));
        Make(new Vector3(30f, 0f, 20f));
        Make(new Vector3(0f, -30f, 20f));
        var opaque = new List<Renderer>();
        engine.Runtime.Rendering.GatherVisible(cam, opaque, new List<Renderer>());
        Assert.Equal([ahead], opaque);
    }
}
