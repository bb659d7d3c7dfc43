using System.Numerics;
using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>The field's plant grid: one plant per cell, copied from the field's template for the crop.</summary>
public class CreatePlants : Behaviour
{
    public List<GameObject> plants = new();

    private Pamint? Field => GetComponent<Pamint>();

    public void CreateGrid(int index)
    {
        var field = Field;
        if (field is null) return;
        // Offsets grow by repeated addition, column by column, as the plants were always laid out.
        float xdist = 0f;
        for (int c = 0; c < field.column; c++)
        {
            float zdist = 0f;
            for (int r = 0; r < field.rows; r++)
            {
                CreatePlantForGrid(c, r, 0, xdist, zdist, index);
                zdist += field.distance;
            }
            xdist += field.distance;
        }
        field.CountPlants();
    }

    public void CreatePlantForGrid(int x, int z, int value, float xdist, float zdist, int index)
    {
        var field = Field;
        if (field is null || !field.referencePoint.IsAlive()) return;
        var templates = field.plantTemplates;
        if (templates is null || index < 0 || index >= templates.Length || templates[index] is null)
        {
            field.ReportBadInput($"no plant template for crop index {index}");
            return;
        }
        var copy = Instantiate(templates[index]!, field.referencePoint);
        copy.transform.position += new Vector3(xdist, 0f, zdist);
        // The graphics level's plant density decides which plants are drawn.
        copy.AddComponent<PlantDensityMember>();
        plants.Add(copy);
        Debug.Log("new plant");
    }
}
