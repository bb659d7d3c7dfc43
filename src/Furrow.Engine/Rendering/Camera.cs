using System.Numerics;

namespace Furrow.Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the world. The main camera is the enabled one tagged "MainCamera". A camera with a
/// <see cref="targetTexture"/> (a mirror, say) draws into that texture instead of the window; the back end
/// draws cameras in <see cref="depth"/> order. It looks along its transform's +Z with +Y up; screen points
/// have their origin at the bottom left, in pixels, with z the distance in front of the camera.
/// </summary>
public sealed partial class Camera : Behaviour, ILiveListMember
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);

    /// <summary>Where this camera draws; null for the window.</summary>
    public RenderTexture? targetTexture;

    public bool orthographic;

    /// <summary>Half the view height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float depth;

    /// <summary>Layers drawn (bit per layer); all by default.</summary>
    public int cullingMask = -1;

    /// <summary>The part of the target drawn into, in 0..1 units from the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);

    private float? _aspect;

    int ILiveListMember.LiveListSlot { get; set; } = -1;

    /// <summary>The first made of the enabled cameras tagged "MainCamera" on active objects (a walk of the cameras, not the scene).</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderRegistry.Current.Cameras)
                if (c.isActiveAndEnabled && c.gameObject.CompareTag("MainCamera") && (best is null || c.InstanceId < best.InstanceId)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras on active objects, in drawing order (depth, then creation).</summary>
    public static Camera[] allCameras
    {
        get
        {
            var l = new List<Camera>();
            GetAllCameras(l);
            return l.ToArray();
        }
    }

    /// <summary>As <see cref="allCameras"/>, into a list the caller keeps (no allocation per frame).</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in RenderRegistry.Current.Cameras) if (c.isActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.InstanceId.CompareTo(b.InstanceId));
    }

    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            foreach (var c in RenderRegistry.Current.Cameras) if (c.isActiveAndEnabled) n++;
            return n;
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round((targetTexture?.width ?? Screen.width) * rect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round((targetTexture?.height ?? Screen.height) * rect.height));

    public Rect pixelRect
    {
        get
        {
            int w = targetTexture?.width ?? Screen.width, h = targetTexture?.height ?? Screen.height;
            return new Rect(rect.x * w, rect.y * h, pixelWidth, pixelHeight);
        }
    }

    /// <summary>Width over height; follows the target unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (float)pixelWidth / pixelHeight;
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    // Matrices (System.Numerics conventions: row vectors, Vector3.Transform(p, M); clip depth 0..1) --------

    /// <summary>World to camera space; camera space looks down −Z (right-handed), as the GPU expects.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(camToWorld, out var worldToCam);
            return worldToCam * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 projectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, nearClipPlane), far = MathF.Max(near + 1e-3f, farClipPlane);
            if (orthographic)
                return Matrix4x4.CreateOrthographic(2f * orthographicSize * aspect, 2f * orthographicSize, near, far);
            float fov = Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad;
            return Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        }
    }

    /// <summary>Viewport point: x, y in 0..1 from the bottom left of the view; z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var pr = pixelRect;
        return new Vector3((s.X - pr.x) / pr.width, (s.Y - pr.y) / pr.height, s.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var t = transform;
        float halfH = orthographic ? orthographicSize : MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * Mathf.Deg2Rad * 0.5f) * v.Z;
        float halfW = halfH * aspect;
        float x = (v.X * 2f - 1f) * halfW, y = (v.Y * 2f - 1f) * halfH;
        return t.position + t.right * x + t.up * y + t.forward * v.Z;
    }

    public Vector3 ScreenToWorldPoint(Vector3 s) => ViewportToWorldPoint(ScreenToViewportPoint(s));

    internal override void OnAttached() => RenderRegistry.Current.Cameras.Add(this);
    internal override void OnDestroyedByEngine() => RenderRegistry.Current.Cameras.Remove(this);
}
