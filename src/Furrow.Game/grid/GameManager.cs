/*
 * Subscribes to the input manager's clicks at start and passes its movement vector to the camera
 * each frame.
 */
using System.Numerics;
using Furrow.Engine;

/// <summary>Logs clicked cells and pans the camera with the arrows.</summary>
public class GameManager : Behaviour
{
    public CameraMovement? cameraMovement;
    public InputManager? inputManager;

    private void Start()
    {
        if (inputManager.IsAlive()) inputManager.OnMouseClick += HandleMouseClick;
    }

    private void HandleMouseClick(Vector3Int position)
    {
        Debug.Log(position);
    }

    private void Update()
    {
        if (!inputManager.IsAlive() || !cameraMovement.IsAlive()) return;
        var v = inputManager.CameraMovementVector;
        // Input Y becomes world Z: (0, 1) is passed as (0, 0, 1), which MoveCamera then turns to
        // the view.
        cameraMovement.MoveCamera(new Vector3(v.X, 0f, v.Y));
    }
}
