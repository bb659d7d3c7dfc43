/*
 * Checks which camera becomes Camera.main and how the camera list is filtered and ordered, using
 * cameras made with different depths, tags and enabled states.
 */
using Furrow.Engine;
using Furrow.Engine.Testing;

namespace Furrow.Engine.Tests.Rendering;

public sealed class CameraListTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera Make(string name, float depth, bool main = false)
    {
        var go = new GameObject(name);
        if (main) go.tag = "MainCamera";
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void Main_is_the_first_made_enabled_tagged_camera_on_an_active_object_and_the_list_goes_by_depth()
    {
        var mirror = Make("Mirror", -1f);
        var off = Make("Off", 0f, main: true);
        off.enabled = false;
        var hidden = Make("Hidden", 0f, main: true);
        hidden.gameObject.SetActive(false);
        var first = Make("First", 2f, main: true);
        var second = Make("Second", 1f, main: true);

        Assert.Same(first, Camera.main);
        // Starts with a camera that must not appear, which shows that GetAllCameras replaces the
        // list's contents and does not append.
        var list = new List<Camera> { off };
        Camera.GetAllCameras(list);
        Assert.Equal(new[] { mirror, second, first }, list);
        Assert.Equal(list, Camera.allCameras);
        Assert.Equal(3, Camera.allCamerasCount);

        // Destroy is deferred, so a frame has to pass before main moves on; disabling a camera
        // below works at once.
        EngineObject.Destroy(first.gameObject);
        _host.Step();
        Assert.Same(second, Camera.main);
        second.enabled = false;
        Assert.Null(Camera.main);
    }
}
