namespace Furrow.Engine;

/// <summary>A view into the world. The main camera is the enabled one tagged "MainCamera".</summary>
public sealed partial class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    public static Camera? main
    {
        get
        {
            foreach (var go in GameObject.FindGameObjectsWithTag("MainCamera"))
            {
                var c = go.GetComponent<Camera>();
                if (c is not null && c.enabled) return c;
            }
            return null;
        }
    }
}
