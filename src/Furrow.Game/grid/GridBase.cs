using System.Numerics;
using Furrow.Engine;

/// <summary>Keeps a marker on the grid cell under a target; runs after every Update so it sees where the target ended up.</summary>
public class GridBase : Behaviour
{
    public GameObject? target;
    public GameObject? structure;
    public float gridSize = 1f;

    private Vector3 truePos;

    private void LateUpdate()
    {
        if (!target.IsAlive() || !structure.IsAlive() || !(gridSize > 0f)) return;
        var t = target.transform.position;
        truePos = new Vector3(
            MathF.Floor(t.X / gridSize) * gridSize,
            MathF.Floor(t.Y / gridSize) * gridSize,
            MathF.Floor(t.Z / gridSize) * gridSize);
        structure.transform.position = truePos;
    }
}
