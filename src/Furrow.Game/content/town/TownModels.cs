/*
 * Builds the town's roads, houses, special buildings and scenery from primitive shapes, in units
 * of one grid cell. Road, house and special models are prefabs held in static fields, each made
 * from a callback that adds its parts to a root object; trees and rocks are assembled directly on
 * each call. TownController lays straight roads first, then asks for the shape and yaw that
 * RoadFit picks, so the sides each road model opens to must agree with RoadFit's yaw 0 layout.
 * Static fields initialise from top to bottom, so a model must stay declared above the array that
 * lists it.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Content.Town;

/// <summary>The town's structure models and nature, built from boxes and cylinders.</summary>
internal static class TownModels
{
    private static readonly Color Asphalt = new(0.23f, 0.23f, 0.25f, 1f);
    private static readonly Color Stripe = new(0.92f, 0.9f, 0.8f, 1f);

    /// <summary>One material per colour, shared by every part and every copy painted with it.</summary>
    private static Material Paint(Color c) => Furrow.Facilities.Vehicles.ModelParts.Paint(c);

    /// <summary>
    /// Position and scale are relative to the parent, and position is the part's centre, so a cube
    /// resting on the ground sits at half its height. A cylinder is two units tall at scale 1, so
    /// its y scale is half the height wanted. Parts carry no collider.
    /// </summary>
    private static GameObject Part(GameObject parent, PrimitiveType type, Material material, Vector3 position, Vector3 scale, string name = "Part")
    {
        var go = Primitives.Create(type, name, material, withCollider: false);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }

    // Roads: a square in the middle and an arm for each side that connects. Arms are laid out for
    // yaw 0; the road fitter turns the model to match its neighbours.
    public enum RoadShape { DeadEnd, Straight, Corner, ThreeWay, FourWay }

    /// <summary>
    /// Must stay below 1, the cell's width, because the arms fill what is left on either side.
    /// </summary>
    private const float RoadWidth = 0.7f;
    /// <summary>
    /// The stripes end 0.01 above this, at 0.05, and TownCursor's outline starts at 0.06; a road
    /// more than 0.01 higher would reach into the outline.
    /// </summary>
    private const float RoadHeight = 0.04f;

    private static Prefab RoadModel(string name, bool up, bool right, bool down, bool left)
    {
        return new Prefab(name, root =>
        {
            var asphalt = Paint(Asphalt);
            var stripe = Paint(Stripe);
            Part(root, PrimitiveType.Cube, asphalt, new Vector3(0f, RoadHeight / 2f, 0f), new Vector3(RoadWidth, RoadHeight, RoadWidth), "Centre");
            // With a width of 0.7 each arm is 0.15 long and centred 0.425 out, so it runs from
            // 0.35 to the cell edge at 0.5 and meets the neighbouring cell's arm there.
            float armLength = (1f - RoadWidth) / 2f;
            float armOffset = RoadWidth / 2f + armLength / 2f;
            void Arm(Vector3 dir)
            {
                // Abs keeps the scale positive for the down and left arms. The split into along
                // and across works for unit vectors on the x or z axis: for up, along is (0, 0, 1)
                // and across (1, 0, 0), giving a scale of (0.7, 0.04, 0.15).
                var along = new Vector3(MathF.Abs(dir.X), 0f, MathF.Abs(dir.Z));
                var across = new Vector3(1f, 0f, 1f) - along;
                var scale = along * armLength + across * RoadWidth + new Vector3(0f, RoadHeight, 0f);
                Part(root, PrimitiveType.Cube, asphalt, dir * armOffset + new Vector3(0f, RoadHeight / 2f, 0f), scale, "Arm");
                var stripeScale = along * 0.25f + across * 0.06f + new Vector3(0f, 0.01f, 0f);
                Part(root, PrimitiveType.Cube, stripe, dir * 0.3f + new Vector3(0f, RoadHeight + 0.005f, 0f), stripeScale, "Stripe");
            }
            if (up) Arm(Vector3.UnitZ);
            if (right) Arm(Vector3.UnitX);
            if (down) Arm(-Vector3.UnitZ);
            if (left) Arm(-Vector3.UnitX);
        });
    }

    public static readonly Prefab RoadDeadEnd = RoadModel("Road dead end", up: true, right: false, down: false, left: false);
    public static readonly Prefab RoadStraight = RoadModel("Road straight", up: true, right: false, down: true, left: false);
    public static readonly Prefab RoadCorner = RoadModel("Road corner", up: true, right: true, down: false, left: false);
    public static readonly Prefab RoadThreeWay = RoadModel("Road three way", up: true, right: true, down: false, left: true);
    public static readonly Prefab RoadFourWay = RoadModel("Road four way", up: true, right: true, down: true, left: true);

    private static Prefab House(string name, Color walls, Color roof, float wallHeight, float size)
    {
        return new Prefab(name, root =>
        {
            Part(root, PrimitiveType.Cube, Paint(walls), new Vector3(0f, wallHeight / 2f, 0f), new Vector3(size, wallHeight, size), "Walls");
            // A roof of two stacked, shrinking slabs reads as a pitched roof from above.
            Part(root, PrimitiveType.Cube, Paint(roof), new Vector3(0f, wallHeight + 0.1f, 0f), new Vector3(size + 0.1f, 0.2f, size + 0.1f), "Eaves");
            // Narrowed in x but as deep as the eaves, so the ridge runs along z.
            Part(root, PrimitiveType.Cube, Paint(roof), new Vector3(0f, wallHeight + 0.3f, 0f), new Vector3(size * 0.6f, 0.2f, size + 0.1f), "Ridge");
            // Set just outside the -z wall, its back touching the wall's face, so the door is not
            // hidden inside the walls.
            Part(root, PrimitiveType.Cube, Paint(new Color(0.35f, 0.22f, 0.12f, 1f)), new Vector3(0f, 0.2f, -size / 2f - 0.01f), new Vector3(0.18f, 0.4f, 0.02f), "Door");
        });
    }

    /// <summary>
    /// The trailing numbers are relative weights: the cottage has 3 of a total of 6. The largest
    /// eaves, the barn's, measure 0.95 and still fit in one cell.
    /// </summary>
    public static readonly StructureTemplateWeighted[] Houses =
    {
        new(House("Cottage", new Color(0.93f, 0.88f, 0.75f, 1f), new Color(0.7f, 0.2f, 0.15f, 1f), 0.5f, 0.7f), 3f),
        new(House("Farmhouse", new Color(0.85f, 0.85f, 0.88f, 1f), new Color(0.25f, 0.3f, 0.45f, 1f), 0.6f, 0.8f), 2f),
        new(House("Barn", new Color(0.6f, 0.15f, 0.12f, 1f), new Color(0.3f, 0.3f, 0.3f, 1f), 0.8f, 0.85f), 1f),
    };

    private static readonly Prefab SiloModel = new("Silo", root =>
    {
        Part(root, PrimitiveType.Cylinder, Paint(new Color(0.75f, 0.77f, 0.8f, 1f)), new Vector3(0f, 0.9f, 0f), new Vector3(0.6f, 0.9f, 0.6f), "Tank");
        Part(root, PrimitiveType.Cylinder, Paint(new Color(0.45f, 0.47f, 0.5f, 1f)), new Vector3(0f, 1.85f, 0f), new Vector3(0.65f, 0.05f, 0.65f), "Cap");
    });

    private static readonly Prefab WaterTowerModel = new("Water tower", root =>
    {
        var legs = Paint(new Color(0.4f, 0.3f, 0.2f, 1f));
        foreach (var (x, z) in new[] { (-0.3f, -0.3f), (0.3f, -0.3f), (-0.3f, 0.3f), (0.3f, 0.3f) })
            Part(root, PrimitiveType.Cube, legs, new Vector3(x, 0.6f, z), new Vector3(0.08f, 1.2f, 0.08f), "Leg");
        // Spans 1.15 to 1.85, sinking 0.05 over the tops of the 1.2 legs so no gap shows.
        Part(root, PrimitiveType.Cylinder, Paint(new Color(0.3f, 0.55f, 0.75f, 1f)), new Vector3(0f, 1.5f, 0f), new Vector3(0.8f, 0.35f, 0.8f), "Tank");
    });

    public static readonly StructureTemplateWeighted[] Specials =
    {
        new(SiloModel, 2f),
        new(WaterTowerModel, 1f),
    };

    public static Prefab Road(RoadShape shape) => shape switch
    {
        RoadShape.DeadEnd => RoadDeadEnd,
        RoadShape.Straight => RoadStraight,
        RoadShape.Corner => RoadCorner,
        RoadShape.ThreeWay => RoadThreeWay,
        _ => RoadFourWay,
    };

    /// <summary>A tree or a rock on its cell, with a box on the "Nature" layer that placement clears.</summary>
    public static GameObject Nature(Transform parent, Vector3 position, bool tree, int nature, int variant)
    {
        var root = new GameObject(tree ? "Tree" : "Rock") { layer = nature };
        root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        // 37 shares no factor with 360, so the yaw repeats only after 360 variants.
        root.transform.localRotation = Mathf.Euler(0f, variant * 37f, 0f);
        var box = root.AddComponent<BoxCollider>();
        if (tree)
        {
            // Variants 0, 1 and 2 give heights 0.8, 1.05 and 1.3, then repeat. A negative variant
            // would give a negative remainder and a shorter trunk.
            float height = 0.8f + (variant % 3) * 0.25f;
            Part(root, PrimitiveType.Cylinder, Paint(new Color(0.45f, 0.3f, 0.18f, 1f)), new Vector3(0f, height / 2f, 0f), new Vector3(0.15f, height / 2f, 0.15f), "Trunk");
            var leaves = Paint(new Color(0.15f + 0.05f * (variant % 2), 0.45f + 0.05f * (variant % 3), 0.18f, 1f));
            Part(root, PrimitiveType.Cylinder, leaves, new Vector3(0f, height + 0.25f, 0f), new Vector3(0.7f, 0.3f, 0.7f), "Crown");
            Part(root, PrimitiveType.Cylinder, leaves, new Vector3(0f, height + 0.6f, 0f), new Vector3(0.45f, 0.2f, 0.45f), "Top");
            // The top slab ends 0.8 above the trunk, so the box reaches from the ground to the
            // treetop: 1.85 high for variant 4.
            box.center = new Vector3(0f, (height + 0.8f) / 2f, 0f);
            box.size = new Vector3(0.6f, height + 0.8f, 0.6f);
        }
        else
        {
            // Four sizes, from 0.35 to 0.59; the widest stone is about 0.77 across, within its
            // cell.
            float s = 0.35f + (variant % 4) * 0.08f;
            Part(root, PrimitiveType.Cube, Paint(new Color(0.5f, 0.5f, 0.52f, 1f)), new Vector3(0f, s / 2f, 0f), new Vector3(s * 1.3f, s, s), "Stone");
            box.center = new Vector3(0f, s / 2f, 0f);
            box.size = new Vector3(s * 1.3f, s, s);
        }
        return root;
    }
}
