using System.Numerics;
using Furrow.Engine;

/// <summary>Pans the camera over the ground; input is turned 30° to match the camera's view of the grid.</summary>
public class CameraMovement : Behaviour
{
    private static readonly Quaternion s_viewTurn = Mathf.Euler(0f, 30f, 0f);

    public Camera? gameCamera;
    public float cameraMovementSpeed = 5f;

    /// <summary>When set, the ground point at the centre of the view stays inside this area (x, z).</summary>
    public bool limitToArea;
    public Vector2 areaMin, areaMax;

    private void Start()
    {
        gameCamera = GetComponent<Camera>();
    }

    public void MoveCamera(Vector3 inputVector)
    {
        if (!gameCamera.IsAlive()) return;
        var movementVector = Vector3.Transform(inputVector, s_viewTurn);
        gameCamera.transform.position += movementVector * Time.deltaTime * cameraMovementSpeed;
        if (limitToArea) KeepFocusInside();
    }

    /// <summary>Where the middle of the view meets the ground (y = 0); null when the camera does not look down.</summary>
    public Vector3? GroundFocus()
    {
        var t = transform;
        var forward = t.forward;
        if (forward.Y > -1e-3f) return null;
        return t.position + forward * (-t.position.Y / forward.Y);
    }

    /// <summary>Slides the camera so the middle of the view looks at this ground point.</summary>
    public void LookAtGround(Vector3 point)
    {
        if (GroundFocus() is not { } focus) return;
        transform.position += new Vector3(point.X - focus.X, 0f, point.Z - focus.Z);
    }

    /// <summary>Back to the middle of the area.</summary>
    public void Recentre() => LookAtGround(new Vector3((areaMin.X + areaMax.X) * 0.5f, 0f, (areaMin.Y + areaMax.Y) * 0.5f));

    private void KeepFocusInside()
    {
        if (GroundFocus() is not { } f) return;
        LookAtGround(new Vector3(Math.Clamp(f.X, areaMin.X, areaMax.X), 0f, Math.Clamp(f.Z, areaMin.Y, areaMax.Y)));
    }
}
