using System.Numerics;

namespace Furrow.Engine;

public sealed partial class Camera
{
    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin bottom-left, the whole screen as the view),
    /// starting on the near plane. Uses the vertical <see cref="fieldOfView"/> and the screen's aspect.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 pos)
    {
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float sx = float.IsFinite(pos.X) ? pos.X : w * 0.5f;
        float sy = float.IsFinite(pos.Y) ? pos.Y : h * 0.5f;
        float fov = float.IsFinite(fieldOfView) ? Mathf.Clamp(fieldOfView, 1e-3f, 179f) : 60f;
        float tanHalf = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        float nx = 2f * sx / w - 1f, ny = 2f * sy / h - 1f;
        // Camera looks along local +Z with +X right and +Y up.
        var local = new Vector3(nx * tanHalf * (w / h), ny * tanHalf, 1f);
        var t = transform;
        var rot = t.rotation;
        float near = float.IsFinite(nearClipPlane) && nearClipPlane > 0f ? nearClipPlane : 0f;
        var origin = t.position + Vector3.Transform(local * near, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    public Ray ScreenPointToRay(Vector2 pos) => ScreenPointToRay(new Vector3(pos, 0f));
}
