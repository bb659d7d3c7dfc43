/*
 * Checks that screen points turn into the right world rays: against directions worked out by hand,
 * by a round trip through WorldToScreenPoint, and by picking points on a ground mesh. The pixel
 * values assume a screen of 1280 by 720 with (0, 0) at the bottom left.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.PhysicsTests;

public class CameraRayTests
{
    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(1280f, 0f, 1f, -1f)]
    [InlineData(0f, 720f, -1f, 1f)]
    [InlineData(1280f, 720f, 1f, 1f)]
    public void Screen_point_rays_fan_out_by_field_of_view_and_aspect(float sx, float sy, float nx, float ny)
    {
        using var host = new EngineHost();
        var go = new GameObject("cam") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        go.transform.position = new Vector3(1, 2, 3);
        var ray = cam.ScreenPointToRay(new Vector3(sx, sy, 0));
        float t = MathF.Tan(30f * Mathf.Deg2Rad);
        // At depth 1 half the view height is tan 30 = 0.577 and half the width is that times 1280
        // / 720, about 1.026. nx and ny pick the edge, so the centre pixel gives straight +Z.
        var expect = Vector3.Normalize(new Vector3(nx * t * 1280f / 720f, ny * t, 1f));
        Assert.Equal(expect.X, ray.direction.X, 4);
        Assert.Equal(expect.Y, ray.direction.Y, 4);
        Assert.Equal(expect.Z, ray.direction.Z, 4);
        // Starts on the near plane.
        Assert.Equal(3f + cam.nearClipPlane, ray.origin.Z, 4);
    }

    [Fact]
    public void Screen_rays_invert_world_to_screen_including_a_part_screen_view_and_orthographic()
    {
        using var host = new EngineHost();
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.transform.position = new Vector3(3, 7, -2);
        go.transform.rotation = Mathf.Euler(35, 20, 0);
        // The view fills the right half and the lower half of the screen, so a ray that ignored
        // the rect would miss the target.
        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var target = new Vector3(5, 1, 9);
        foreach (bool ortho in new[] { false, true })
        {
            cam.orthographic = ortho;
            var screen = cam.WorldToScreenPoint(target);
            var ray = cam.ScreenPointToRay(screen);
            // The target lies on the ray.
            var along = Vector3.Dot(target - ray.origin, ray.direction);
            // along projects the target onto the ray, so GetPoint gives the point of the ray
            // closest to it and the distance is the miss.
            Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f, $"orthographic {ortho}");
        }
    }

    [Fact]
    public void A_camera_looking_down_picks_the_ground_under_the_screen_centre()
    {
        using var host = new EngineHost();
        var ground = new GameObject("ground") { layer = LayerMask.NameToLayer("Ground") };
        ground.AddComponent<MeshCollider>().size = new Vector2(100, 100);
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        go.transform.position = new Vector3(10, 20, -5);
        go.transform.rotation = Mathf.Euler(90, 0, 0); // pitch down
        // The camera is 20 above the mesh, within the ray's limit of 100, and looks straight down,
        // so the hit keeps its X and Z.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(640, 360)), out var hit, 100f, LayerMask.GetMask("Ground")));
        Assert.Equal(10f, hit.point.X, 3);
        Assert.Equal(-5f, hit.point.Z, 3);
        // Top of the screen lies further north (+Z) when looking down with forward pitched from +Z.
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(640, 720)), out var top, 100f));
        Assert.True(top.point.Z > -5f);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new Vector2(1280, 360)), out var right, 100f));
        Assert.True(right.point.X > 10f);
    }
}
