using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

/// <summary>Turns the pointer over the ground into cell positions, and the arrow axes into a camera pan.</summary>
public class InputManager : Behaviour
{
    public Action<Vector3Int>? OnMouseClick, OnMouseHold;
    public Action? OnMouseUp;

    private Vector2 cameraMovementVector;

    /// <summary>The camera the pointer looks through (set by the scene).</summary>
    public Camera? mainCamera;

    public LayerMask groundMask;

    public Vector2 CameraMovementVector => cameraMovementVector;

    private void Update()
    {
        CheckClickDownEvent();
        CheckClickUpEvent();
        CheckClickHoldEvent();
        CheckArrowInput();
    }

    /// <summary>The cell under the pointer, or null when the pointer is off the ground.</summary>
    public Vector3Int? CellUnderPointer() => RaycastGround();

    private Vector3Int? RaycastGround()
    {
        if (!mainCamera.IsAlive()) return null;
        var ray = mainCamera.ScreenPointToRay(Input.mousePosition);
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, groundMask))
            return Vector3Int.RoundToInt(hit.point);
        return null;
    }

    private void CheckClickDownEvent()
    {
        if (Input.GetMouseButtonDown(0) && !EventSystem.IsPointerOverUI())
        {
            var position = RaycastGround();
            if (position is { } p) OnMouseClick?.Invoke(p);
        }
    }

    private void CheckClickUpEvent()
    {
        if (Input.GetMouseButtonUp(0) && !EventSystem.IsPointerOverUI()) OnMouseUp?.Invoke();
    }

    private void CheckClickHoldEvent()
    {
        if (Input.GetMouseButton(0) && !EventSystem.IsPointerOverUI())
        {
            var position = RaycastGround();
            if (position is { } p) OnMouseHold?.Invoke(p);
        }
    }

    private void CheckArrowInput()
    {
        cameraMovementVector = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
    }
}
