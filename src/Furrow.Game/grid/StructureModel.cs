using System.Numerics;
using Furrow.Engine;

/// <summary>The root of a placed structure; its one child is the visible model, which can be swapped (roads turning to fit).</summary>
public class StructureModel : Behaviour
{
    private float yHeight;

    public void CreateModel(Prefab model)
    {
        var structure = model.Instantiate(transform);
        yHeight = structure.transform.position.Y;
    }

    public void SwapModel(Prefab model, Quaternion rotation)
    {
        foreach (var child in transform.GetChildren()) Destroy(child.gameObject);
        var structure = model.Instantiate(transform);
        structure.transform.localPosition = new Vector3(0f, yHeight, 0f);
        structure.transform.localRotation = rotation;
    }
}
