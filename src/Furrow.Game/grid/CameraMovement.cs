using System.Numerics;
using Furrow.Engine;

/// <summary>Pans the camera over the ground; input is turned 30° to match the camera's view of the grid.</summary>
public class CameraMovement : Behaviour
{
    private static readonly Quaternion s_viewTurn = Mathf.Euler(0f, 30f, 0f);

    public Camera? gameCamera;
    public float cameraMovementSpeed = 5f;

    private void Start()
    {
        gameCamera = GetComponent<Camera>();
    }

    public void MoveCamera(Vector3 inputVector)
    {
        if (!gameCamera.IsAlive()) return;
        var movementVector = Vector3.Transform(inputVector, s_viewTurn);
        gameCamera.transform.position += movementVector * Time.deltaTime * cameraMovementSpeed;
    }
}
