using System.Numerics;
using Furrow.Engine;
using Furrow.Facilities.Navigation;
using Furrow.Game.Content.Farm.Art;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm;

/// <summary>
/// The two map scenes: "Map0" holds the sun, the ground, the roads the navigator routes on and the farmyard;
/// "Map0_B" the scenery (buildings, signs, fences, trees, rocks, the wood pile, the horizon).
/// </summary>
internal static class FarmMaps
{
    public static IEnumerable<float> BuildMap()
    {
        RenderSettings.ambientLight = new Color(0.46f, 0.48f, 0.52f, 1f);
        RenderSettings.skyColor = new Color(0.58f, 0.75f, 0.92f, 1f);
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.96f, 0.88f, 1f);
        light.shadows = LightShadows.Soft;
        sun.transform.rotation = Mathf.Euler(48f, -35f, 0f);
        RenderSettings.sun = light;
        yield return 0.1f;

        var size = FarmLayout.WorldMax - FarmLayout.WorldMin + new Vector2(400f, 400f);
        var centre = (FarmLayout.WorldMin + FarmLayout.WorldMax) / 2f;
        var grass = new Material(Shader.Find("Standard")) { name = "Farm terrain", mainTexture = GroundArt.Grass(), color = Color.white };
        grass.mainTextureScale = size / 12f;
        var ground = new GameObject("Terrain");
        // A little below the yard, roads and fields, so far away they do not flicker through it.
        ground.transform.position = new Vector3(centre.X, -0.08f, centre.Y);
        ground.transform.localScale = new Vector3(size.X / 10f, 1f, size.Y / 10f);
        ground.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(PrimitiveType.Plane);
        ground.AddComponent<MeshRenderer>().sharedMaterial = grass;
        yield return 0.3f;

        Roads();
        yield return 0.6f;

        var gravel = new Material(Shader.Find("Standard")) { name = "Farmyard gravel", mainTexture = GroundArt.Gravel(), color = Color.white };
        gravel.mainTextureScale = FarmLayout.FarmyardSize / 6f;
        var yard = new GameObject("Farmyard");
        yard.transform.position = FarmLayout.FarmyardCentre + new Vector3(0f, 0.015f, 0f);
        yard.transform.localScale = new Vector3(FarmLayout.FarmyardSize.X / 10f, 1f, FarmLayout.FarmyardSize.Y / 10f);
        yard.AddComponent<MeshFilter>().sharedMesh = Mesh.GetPrimitive(PrimitiveType.Plane);
        yard.AddComponent<MeshRenderer>().sharedMaterial = gravel;
        yield return 1f;
    }

    /// <summary>One baked mesh of asphalt and centre marks for all roads, and one road piece per centre line.</summary>
    private static void Roads()
    {
        var root = new GameObject("Roads");
        var m = new ModelBuilder();
        var junctions = new HashSet<(int, int)>();
        foreach (var line in FarmLayout.Roads)
        {
            for (int i = 0; i + 1 < line.Length; i++)
            {
                var a = line[i]; var b = line[i + 1];
                var d = b - a;
                float len = d.Length();
                float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
                var mid = (a + b) / 2f;
                m.Box(Asphalt, mid + new Vector3(0f, 0.02f, 0f), new(FarmLayout.RoadWidth, 0.04f, len + FarmLayout.RoadWidth * 0.5f), new(0f, yaw, 0f));
                int dashes = (int)(len / 10f);
                var dir = Vector3.Normalize(d);
                for (int k = 0; k < dashes; k++)
                    m.Box(Trim, a + dir * (k * 10f + 5f) + new Vector3(0f, 0.045f, 0f), new(0.18f, 0.01f, 3f), new(0f, yaw, 0f));
            }
            var piece = new GameObject("RoadPiece").AddComponent<RoadPiece>();
            piece.transform.SetParent(root.transform, false);
            piece.width = FarmLayout.RoadWidth;
            piece.points = line;
            piece.MarkChanged();
        }
        m.Build("Road surface").Place(root.transform, "Surface", Vector3.Zero);
    }

    public static IEnumerable<float> BuildScenery()
    {
        var root = new GameObject("Scenery");
        // Nothing here moves: every look is baked into one mesh per material per 150 m square (a draw call costs
        // more than the vertices it carries; the renderer skips squares out of view), and the objects left are
        // the colliders.
        var batch = new StaticBatch(150f);
        Farmyard(root.transform, batch);
        yield return 0.2f;
        Sites(root.transform, batch);
        yield return 0.4f;
        Signs(root.transform, batch);
        yield return 0.5f;
        Nature(root.transform, batch);
        yield return 0.8f;
        NatureArt.Horizon(root.transform, 520f, 3);
        batch.Bake(root.transform, "Scenery");
        yield return 1f;
    }

    private static GameObject Solid(StaticBatch batch, Model model, Transform parent, Vector3 at, float yaw)
    {
        var go = batch.Place(model, parent, model.Name, at, yaw);
        model.Solid(go);
        return go;
    }

    /// <summary>A solid box in the object's own frame, for buildings one drives onto or into in part.</summary>
    private static GameObject Wall(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        return go;
    }

    private static void Farmyard(Transform root, StaticBatch batch)
    {
        var c = FarmLayout.FarmyardCentre;
        Solid(batch, BuildingArt.Barn(), root, c + new Vector3(-28f, 0f, -28f), 180f);
        // The shed is open at the front: only its back wall stops a vehicle.
        Wall(batch.Place(BuildingArt.MachineShed(), root, "Machine shed", c + new Vector3(2f, 0f, -29f), 180f), new(0f, 2.8f, 6f), new(30f, 5.6f, 0.4f));
        Solid(batch, BuildingArt.Farmhouse(), root, c + new Vector3(32f, 0f, -26f), 180f);
        Solid(batch, BuildingArt.Silo(), root, c + new Vector3(58f, 0f, -22f), 0f);
        Solid(batch, BuildingArt.Silo(), root, c + new Vector3(58f, 0f, -10f), 0f);

        // The yard fence, open at the gate on the road side.
        float hw = FarmLayout.FarmyardSize.X / 2f, hd = FarmLayout.FarmyardSize.Y / 2f;
        var m = new ModelBuilder();
        NatureArt.Fence(m, [c + new Vector3(-8f, 0f, hd), c + new Vector3(-hw, 0f, hd), c + new Vector3(-hw, 0f, -hd), c + new Vector3(hw, 0f, -hd),
            c + new Vector3(hw, 0f, hd), c + new Vector3(8f, 0f, hd)], FarmPalette.Fence, FarmPalette.Fence);
        batch.Place(m.Build("Farmyard fence"), root, "Farmyard fence", Vector3.Zero);
    }

    private static void Sites(Transform root, StaticBatch batch)
    {
        // The sell point's weighbridge is driven onto; the elevators and the office behind it are solid.
        var sell = batch.Place(BuildingArt.SellPoint(), root, "Sell point", FarmLayout.SellPoint.Position, FarmLayout.SellPoint.Yaw);
        Wall(sell, new(1.5f, 12f, 9f), new(20f, 24f, 6f));
        Wall(sell, new(-8.5f, 3f, -2f), new(4f, 6f, 6f));
        // Vehicles drive in under the fuel station's canopy, so it stands in no one's way.
        batch.Place(BuildingArt.FuelStation(), root, "Fuel station", FarmLayout.FuelStation.Position, FarmLayout.FuelStation.Yaw);
        Wall(batch.Place(BuildingArt.Shop(), root, "Shop", FarmLayout.Shop.Position, FarmLayout.Shop.Yaw), new(0f, 3f, 0f), new(18f, 6f, 12f));
        // The logs stop a trailer; the loading bay in front of them is open.
        Wall(batch.Place(BuildingArt.WoodPile(), root, "Wood pile", FarmLayout.WoodPoint.Position, FarmLayout.WoodPoint.Yaw), new(0f, 1.3f, 0f), new(4.6f, 2.6f, 6.2f));
    }

    private static void Signs(Transform root, StaticBatch batch)
    {
        var ink = new Color(0.1f, 0.1f, 0.1f, 1f);
        // Signs stand south of the road, read by drivers on it (they face north).
        void At(Vector3 p, string[] text, Color inkColor, Color back) =>
            SignArt.Sign(batch, root, "Sign " + text[0], p + new Vector3(6f, 0f, -6f), 180f, text, inkColor, back);
        At(new Vector3(0f, 0f, -30f), ["FURROW FARM"], Color.white, new Color(0.55f, 0.13f, 0.1f, 1f));
        At(new Vector3(FarmLayout.SellPoint.Position.X, 0f, -30f), ["SELL POINT", "GRAIN $"], ink, FarmPalette.SellGold);
        At(new Vector3(FarmLayout.WoodPoint.Position.X, 0f, -30f), ["WOOD", "LOADING"], Color.white, new Color(0.4f, 0.26f, 0.14f, 1f));
        At(new Vector3(FarmLayout.FuelStation.Position.X, 0f, -30f), ["FUEL"], Color.white, FarmPalette.FuelRed);
        At(new Vector3(FarmLayout.Shop.Position.X, 0f, -30f), ["VEHICLE SHOP"], Color.white, FarmPalette.ShopTeal);
        foreach (var f in FarmLayout.Fields)
        {
            // Field signs stand at the field's road-side edge, facing the road to the south.
            var edge = new Vector3(f.Gate.X, 0f, f.Centre.Z - f.Size.Y / 2f - 2f);
            if (f.Unlocked) SignArt.Sign(batch, root, "Sign " + f.Name, edge, 0f, [f.Label], Color.white, new Color(0.2f, 0.42f, 0.18f, 1f));
            else SignArt.Sign(batch, root, "Sign " + f.Name, edge, 0f, [f.Label, "LOCKED"], Color.white, FarmPalette.LockRed);
        }
    }

    /// <summary>Belts of trees round the edge, some hedgerow trees between the fields, bushes and rocks; never on a road, field or site.</summary>
    private static void Nature(Transform root, StaticBatch batch)
    {
        var rng = new Random(1907);
        var oak = NatureArt.Oak();
        var pine = NatureArt.Pine();
        var bush = NatureArt.Bush();
        var rock = NatureArt.Rock();
        var parent = new GameObject("Nature").transform;
        parent.SetParent(root, false);
        // Trees keep a trunk collider of their own; their looks go into the scenery's bake.
        int trees = 0;
        for (int i = 0; i < 2600 && trees < 420; i++)
        {
            var p = new Vector3(
                Mathf.Lerp(FarmLayout.WorldMin.X - 40f, FarmLayout.WorldMax.X + 40f, (float)rng.NextDouble()), 0f,
                Mathf.Lerp(FarmLayout.WorldMin.Y - 40f, FarmLayout.WorldMax.Y + 40f, (float)rng.NextDouble()));
            if (!Free(p, 5f)) continue;
            bool edge = MathF.Abs(p.X) > 240f || p.Z < -115f || p.Z > 200f;
            // The woods by the wood loading point.
            bool woods = Vector3.Distance(p, FarmLayout.WoodPoint.Position) < 70f;
            float roll = (float)rng.NextDouble();
            if (!edge && !woods && roll > 0.12f) continue;
            float yaw = (float)rng.NextDouble() * 360f;
            float scale = 0.8f + (float)rng.NextDouble() * 0.5f;
            var model = woods || p.Z > 200f ? (rng.Next(3) == 0 ? oak : pine) : (rng.Next(4) == 0 ? pine : oak);
            batch.Add(model, p, yaw, scale);
            var tree = new GameObject(model.Name);
            tree.transform.SetParent(parent, false);
            tree.transform.localPosition = p;
            var trunk = tree.AddComponent<BoxCollider>();
            trunk.center = new Vector3(0f, 1.5f, 0f);
            trunk.size = new Vector3(0.7f, 3f, 0.7f);
            trees++;
            if (rng.Next(3) == 0 && Free(p + new Vector3(3f, 0f, 2f), 3f)) batch.Add(bush, p + new Vector3(3f, 0f, 2f), yaw, scale);
        }
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(Mathf.Lerp(-290f, 290f, (float)rng.NextDouble()), 0f, Mathf.Lerp(-190f, 250f, (float)rng.NextDouble()));
            if (Free(p, 3f)) batch.Add(rock, p, (float)rng.NextDouble() * 360f, 0.6f + (float)rng.NextDouble());
        }
    }

    /// <summary>True where nothing of the farm stands within <paramref name="margin"/> metres.</summary>
    internal static bool Free(Vector3 p, float margin)
    {
        foreach (var f in FarmLayout.Fields)
            if (MathF.Abs(p.X - f.Centre.X) < f.Size.X / 2f + margin && MathF.Abs(p.Z - f.Centre.Z) < f.Size.Y / 2f + margin) return false;
        var yc = FarmLayout.FarmyardCentre;
        if (MathF.Abs(p.X - yc.X) < FarmLayout.FarmyardSize.X / 2f + 16f + margin && MathF.Abs(p.Z - yc.Z) < FarmLayout.FarmyardSize.Y / 2f + 14f + margin) return false;
        foreach (var s in new[] { FarmLayout.SellPoint, FarmLayout.WoodPoint, FarmLayout.FuelStation, FarmLayout.Shop })
            if (Vector3.Distance(p, s.Position) < 20f + margin) return false;
        foreach (var line in FarmLayout.Roads)
            for (int i = 0; i + 1 < line.Length; i++)
                if (DistanceToSegment(p, line[i], line[i + 1]) < FarmLayout.RoadWidth / 2f + margin) return false;
        return true;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / ab.LengthSquared()) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
