/*
 * Turns a field plan into a scene object ready for play: a tagged trigger box, three ordered
 * children, a border and the component that runs the field. FarmContent makes the icon, ground
 * texture and plant arrays once and passes the same ones to Build for each plan, so the fields
 * share them, while each field gets its own ground material. Build finishes by handing sizes and
 * references to the Pamint component, and Edge adds the border as a later child so the first three
 * keep their indexes.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Furrow.Game.Content.Farm.Art;
using Orvanta.FarmData;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// Builds the field plots: the "farm" trigger, the plant grid, and the children the field code expects —
/// child 0 the plants' reference point, child 1 the map marker, child 2 the ground on the "Ground" layer.
/// </summary>
internal static class FarmFields
{
    /// <summary>Map icons by field state: [0] locked, [1] to [4] stages 0 to 3.</summary>
    public static Sprite?[] StageIcons() =>
    [
        GroundArt.Icon("locked", new Color(0.45f, 0.45f, 0.47f, 1f), crossed: true),
        GroundArt.Icon("stage 0", new Color(0.45f, 0.68f, 0.28f, 1f)),
        GroundArt.Icon("stage 1", new Color(0.62f, 0.4f, 0.22f, 1f)),
        GroundArt.Icon("stage 2", new Color(0.36f, 0.22f, 0.12f, 1f)),
        GroundArt.Icon("stage 3", new Color(0.95f, 0.78f, 0.2f, 1f)),
    ];

    public static Pamint Build(FarmLayout.FieldPlan plan, Sprite?[] icons, Texture?[] looks, Prefab?[] plants)
    {
        var go = new GameObject(plan.Name) { tag = "farm" };
        go.transform.position = plan.Centre;
        float w = plan.Size.X, d = plan.Size.Y;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Half the height of 4, so the box spans from the root's level up to 4 above it.
        trigger.center = new Vector3(0f, 2f, 0f);
        trigger.size = new Vector3(w, 4f, d);
        go.AddComponent<CreatePlants>();

        // Creation order sets the child index: this one, then GPS, then Ground. Anything parented
        // to the field earlier would shift all three.
        var reference = new GameObject("referencePoint");
        reference.transform.SetParent(go.transform, false);
        // Half a cell in from the corner at minus X, minus Z, which is the centre of the grid's
        // first cell.
        reference.transform.localPosition = new Vector3(-w / 2f + PlantArt.Cell / 2f, 0.03f, -d / 2f + PlantArt.Cell / 2f);

        var gps = new GameObject("GPS");
        gps.transform.SetParent(go.transform, false);
        var marker = gps.AddComponent<MapMarker>();
        marker.icon = plan.Unlocked ? icons[1] : icons[0];
        marker.label = plan.Label;
        marker.iconSize = 28f;

        var material = new Material(Shader.Find("Standard")) { name = plan.Name + " ground" };
        material.SetTexture("_GroundTex", looks[0]);
        material.SetTexture("_NewGroundTex", looks[1]);
        material.SetTextureScale("_GroundTex", new Vector2(w / 8f, d / 8f));
        var ground = new GameObject("Ground") { layer = LayerMask.NameToLayer("Ground") };
        ground.transform.SetParent(go.transform, false);
        ground.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        // The plane primitive is 10 units wide at scale 1, so a field 40 wide needs a scale of 4.
        ground.transform.localScale = new Vector3(w / 10f, 1f, d / 10f);
        ground.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>().sharedMaterial = material;
        ground.AddComponent<MeshCollider>();

        Edge(go.transform, plan);

        var field = go.AddComponent<Pamint>();
        field.stageSprites = icons;
        field.stagesImage = looks;
        field.gpsObject = gps;
        field.unlocked = plan.Unlocked;
        field.readyToWork = true;
        field.plantTemplates = plants;
        // The same instance the ground renderer draws with, so a change made through the field
        // shows on its ground.
        field.material = material;
        field.referencePoint = reference.transform;
        field.distance = PlantArt.Cell;
        // The cast drops the fraction: a width of 10.5 cells gives 10 columns.
        field.column = (int)(w / PlantArt.Cell);
        field.rows = (int)(d / PlantArt.Cell);
        return field;
    }

    /// <summary>The field's border: a low earth rim for an owned field; red and white posts with a rope around a locked one.</summary>
    private static void Edge(Transform field, FarmLayout.FieldPlan plan)
    {
        float hw = plan.Size.X / 2f, hd = plan.Size.Y / 2f;
        // The first corner is repeated at the end, so four consecutive pairs close the loop.
        var corners = new[] { new Vector3(-hw, 0f, -hd), new(hw, 0f, -hd), new(hw, 0f, hd), new(-hw, 0f, hd), new(-hw, 0f, -hd) };
        var m = new ModelBuilder();
        if (plan.Unlocked)
        {
            for (int i = 0; i < 4; i++)
            {
                var a = corners[i]; var b = corners[i + 1];
                var mid = (a + b) / 2f;
                bool alongX = MathF.Abs(b.X - a.X) > 0.1f;
                m.Box(Soil, mid + new Vector3(0f, 0.06f, 0f), alongX ? new(plan.Size.X + 1.2f, 0.12f, 0.6f) : new(0.6f, 0.12f, plan.Size.Y + 1.2f));
            }
        }
        else
        {
            // Scaled about the field's centre, so a corner at 20 moves to 20.2, just outside the
            // ground.
            NatureArt.Fence(m, corners.Select(c => c * 1.01f).ToArray(), LockRed, Ribbon, 0.9f, spacing: 6f);
        }
        m.Build(plan.Name + " edge").Place(field, "Edge", Vector3.Zero);
    }
}
