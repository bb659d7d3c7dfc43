using System.Numerics;

namespace Furrow.Engine;

public sealed partial class Camera
{
    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin bottom-left, within the camera's pixel
    /// rectangle), starting on the near plane: the inverse of <see cref="WorldToScreenPoint"/>. Perspective rays
    /// fan out by the vertical <see cref="fieldOfView"/> and the <see cref="aspect"/>; orthographic ones are parallel.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 pos)
    {
        var pr = pixelRect;
        float sx = float.IsFinite(pos.X) ? pos.X : pr.x + pr.width * 0.5f;
        float sy = float.IsFinite(pos.Y) ? pos.Y : pr.y + pr.height * 0.5f;
        return ViewportPointToRay(new Vector3((sx - pr.x) / pr.width, (sy - pr.y) / pr.height, 0f));
    }

    public Ray ScreenPointToRay(Vector2 pos) => ScreenPointToRay(new Vector3(pos, 0f));

    /// <summary>The ray through a viewport point (0..1 from the bottom left of the view).</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        float nx = float.IsFinite(v.X) ? v.X * 2f - 1f : 0f;
        float ny = float.IsFinite(v.Y) ? v.Y * 2f - 1f : 0f;
        float asp = float.IsFinite(aspect) && aspect > 0f ? aspect : 1f;
        float near = float.IsFinite(nearClipPlane) && nearClipPlane > 0f ? nearClipPlane : 0f;
        var t = transform;
        var rot = t.rotation;
        if (orthographic)
        {
            float size = float.IsFinite(orthographicSize) ? orthographicSize : 5f;
            var local = new Vector3(nx * size * asp, ny * size, near);
            return new Ray(t.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float fov = float.IsFinite(fieldOfView) ? Mathf.Clamp(fieldOfView, 0.01f, 179f) : 60f;
        float tanHalf = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad);
        // Camera looks along local +Z with +X right and +Y up.
        var dir = new Vector3(nx * tanHalf * asp, ny * tanHalf, 1f);
        return new Ray(t.position + Vector3.Transform(dir * near, rot), Vector3.Transform(dir, rot));
    }
}
