/*
 * Checks how LookAtCamera turns an object at the origin towards the camera, in its plant and
 * non-plant modes. The scene is built with a tilted object, run for two frames, and the resulting
 * rotation is compared with the direction to the camera.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Game.Tests.Field;

public sealed class LookAtCameraTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true, 10f, 5f, 0f)]
    [InlineData(true, 0f, 5f, -10f)]
    [InlineData(false, 10f, 5f, 0f)]
    [InlineData(false, -3f, 8f, 4f)]
    public void Turns_towards_the_main_camera(bool isPlant, float x, float y, float z)
    {
        var (look, camera) = _host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(x, y, z);
            var plant = new GameObject("plant");
            plant.transform.rotation = Mathf.Euler(10f, 0f, 5f);
            var l = plant.AddComponent<LookAtCamera>();
            l.isPlant = isPlant;
            return (l, cam.transform);
        });
        _host.Steps(2);

        var t = look.transform;
        var toCamera = Vector3.Normalize(camera.position - t.position);
        if (isPlant)
        {
            // Only the heading follows the camera; the plant keeps its own lean.
            var e = t.eulerAngles;
            Assert.Equal(10f, e.X, 2);
            Assert.Equal(5f, e.Z, 2);
            float yaw = MathF.Atan2(toCamera.X, toCamera.Z) * Mathf.Rad2Deg;
            // Atan2 gives -180 to 180 degrees, so the angle is wrapped to 0 to 360 before
            // comparing. A camera at (10, 5, 0) gives 90.
            Assert.Equal((yaw + 360f) % 360f, e.Y, 2);
        }
        else
        {
            // A dot product above 0.9999 allows less than one degree of error.
            Assert.True(Vector3.Dot(t.forward, toCamera) > 0.9999f, $"forward {t.forward}, to camera {toCamera}");
        }
    }
}
