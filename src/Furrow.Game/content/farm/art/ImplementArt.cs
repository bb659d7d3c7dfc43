using System.Numerics;
using Furrow.Engine;
using static Furrow.Game.Content.Farm.Art.FarmPalette;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// Implements and trailers. Mounted implements have their root on the hitch frame and reach back along -Z;
/// the cargo trailer has its root on its axles and the drawbar eye ahead along +Z.
/// </summary>
internal static class ImplementArt
{
    /// <summary>The first ground pass: a four-furrow plough, shares set back in a diagonal.</summary>
    public static void Plough(Transform root)
    {
        FarmPalette.Current.Model("Plough", m =>
        {
            m.Box(ImplementBlue, new(0f, 0.85f, -0.2f), new(2.2f, 0.25f, 0.3f))
             .Box(ImplementBlue, new(0f, 1.2f, -0.25f), new(0.25f, 0.8f, 0.25f))
             .Box(ImplementBlue, new(0.2f, 0.75f, -1.6f), new(0.3f, 0.3f, 2.9f), new(0f, -18f, 0f));
            for (int i = 0; i < 4; i++)
            {
                var at = new Vector3(-0.75f + i * 0.55f, 0.3f, -0.7f - i * 0.7f);
                m.Box(ImplementBlue, at + new Vector3(0f, 0.35f, 0f), new(0.12f, 0.6f, 0.12f))
                 .Box(Steel, at, new(0.55f, 0.4f, 0.18f), new(0f, 35f, -20f));
            }
            return m.Box(Steel, new(0.95f, 0.5f, -3.35f), new(0.08f, 0.5f, 0.4f));
        }).Place(root, "Body", Vector3.Zero);
        VehicleArt.Wheel(root, "DepthWheel", new(1.15f, 0.35f, -3.3f), 0.7f, 0.22f);
    }

    /// <summary>The second ground pass: a cultivator with three rows of tines and a crumbler roller.</summary>
    public static void Cultivator(Transform root)
    {
        FarmPalette.Current.Model("Cultivator", m =>
        {
            m.Box(ImplementOrange, new(0f, 0.9f, -0.2f), new(1.2f, 0.25f, 0.3f))
             .Box(ImplementOrange, new(0f, 1.25f, -0.25f), new(0.25f, 0.8f, 0.25f))
             .Box(ImplementOrange, new(0f, 0.9f, -0.9f), new(0.3f, 0.25f, 1.4f))
             .Box(ImplementOrange, new(0f, 0.85f, -1.5f), new(3.2f, 0.22f, 0.22f))
             .Box(ImplementOrange, new(0f, 0.85f, -2.1f), new(3.2f, 0.22f, 0.22f))
             .Box(ImplementOrange, new(0f, 0.85f, -2.7f), new(3.2f, 0.22f, 0.22f))
             .Box(ImplementOrange, new(-1.5f, 0.85f, -2.3f), new(0.15f, 0.2f, 1.9f))
             .Box(ImplementOrange, new(1.5f, 0.85f, -2.3f), new(0.15f, 0.2f, 1.9f));
            for (int row = 0; row < 3; row++)
                for (int i = 0; i < 7; i++)
                    m.Box(Steel, new(-1.35f + i * 0.45f + row * 0.15f, 0.42f, -1.5f - row * 0.6f), new(0.06f, 0.7f, 0.1f), new(20f, 0f, 0f));
            return m;
        }).Place(root, "Body", Vector3.Zero);
        VehicleArt.Wheel(root, "Roller", new(0f, 0.35f, -3.35f), 0.7f, 3.0f);
    }

    /// <summary>The seeder: a seed hopper over a row of coulters, with a wheel each side.</summary>
    public static void Seeder(Transform root)
    {
        FarmPalette.Current.Model("Seeder", m =>
        {
            m.Box(ImplementBlue, new(0f, 0.9f, -0.2f), new(1.2f, 0.25f, 0.3f))
             .Box(ImplementBlue, new(0f, 1.25f, -0.25f), new(0.25f, 0.8f, 0.25f))
             .Box(Chassis, new(0f, 0.75f, -1.4f), new(3.0f, 0.2f, 1.9f))
             .Box(ImplementBlue, new(0f, 1.55f, -1.4f), new(2.9f, 1.0f, 1.3f))
             .Box(ImplementBlue, new(0f, 2.1f, -1.4f), new(3.0f, 0.1f, 1.4f))
             .Box(Wheat, new(0f, 2.02f, -1.4f), new(2.7f, 0.05f, 1.1f))
             .Box(Steel, new(-1.55f, 0.9f, -1.4f), new(0.08f, 0.08f, 1.6f))
             .Box(Steel, new(1.55f, 0.9f, -1.4f), new(0.08f, 0.08f, 1.6f));
            for (int i = 0; i < 12; i++)
            {
                float x = -1.38f + i * 0.25f;
                m.Box(Chassis, new(x, 0.45f, -2.2f), new(0.05f, 0.5f, 0.05f), new(25f, 0f, 0f))
                 .CylinderX(Steel, new(x, 0.22f, -2.35f), 0.32f, 0.04f, slices: 8);
            }
            return m;
        }).Place(root, "Body", Vector3.Zero);
        VehicleArt.Axle(root, "Wheel", 1.65f, 0.4f, -1.4f, 0.8f, 0.25f);
    }

    /// <summary>The harvester's header: a six-metre cutting table with a reel; root at the feeder mouth, table ahead along +Z.</summary>
    public static void Header(Transform root)
    {
        FarmPalette.Current.Model("Header", m =>
        {
            m.Box(HarvesterYellow, new(0f, 0.55f, 0.9f), new(6.0f, 0.25f, 1.8f))
             .Box(HarvesterYellow, new(0f, 1.05f, 0.15f), new(6.0f, 1.0f, 0.25f))
             .Box(HarvesterYellow, new(-2.95f, 0.85f, 0.9f), new(0.1f, 0.8f, 1.8f))
             .Box(HarvesterYellow, new(2.95f, 0.85f, 0.9f), new(0.1f, 0.8f, 1.8f))
             .Box(Steel, new(0f, 0.38f, 1.85f), new(6.0f, 0.08f, 0.25f))
             .CylinderX(Steel, new(0f, 0.85f, 0.8f), 0.5f, 5.7f, slices: 8)
             .Box(HarvesterGreen, new(-2.9f, 1.5f, 1.0f), new(0.1f, 0.1f, 1.3f), new(-20f, 0f, 0f))
             .Box(HarvesterGreen, new(2.9f, 1.5f, 1.0f), new(0.1f, 0.1f, 1.3f), new(-20f, 0f, 0f))
             .Box(HarvesterGreen, new(0f, 0.9f, -0.2f), new(1.4f, 0.9f, 0.6f));
            foreach (float x in new[] { -3.0f, 3.0f })
                m.Cone(HarvesterYellow, new(x, 0.45f, 1.9f), 0.3f, 0.7f, slices: 6, euler: new(90f, 0f, 0f));
            return m;
        }).Place(root, "Body", Vector3.Zero);
        var reel = FarmPalette.Current.Model("Header reel", m =>
        {
            m.CylinderX(HarvesterGreen, Vector3.Zero, 0.12f, 5.8f, slices: 6);
            for (int i = 0; i < 6; i++)
            {
                var dir = Vector3.Transform(new Vector3(0f, 0.5f, 0f), Mathf.Euler(i * 60f, 0f, 0f));
                m.Box(HarvesterYellow, dir, new(5.6f, 0.06f, 0.12f));
            }
            return m;
        }).Place(root, "Reel", new(0f, 1.45f, 1.25f));
        var spin = root.gameObject.GetComponent<WheelSpin>() ?? root.gameObject.AddComponent<WheelSpin>();
        // The reel turns a little faster than the ground goes by, as a real one sweeps the crop in.
        spin.Add(reel.transform, 0.35f);
    }

    /// <summary>A two-axle tipping trailer for grain, wood and soil, drawbar eye 4.3 m ahead of the axles.</summary>
    public static void CargoTrailer(Transform root)
    {
        FarmPalette.Current.Model("Cargo trailer", m => m
            .Box(Chassis, new(0f, 0.85f, 0.2f), new(1.1f, 0.25f, 5.2f))
            .Box(TrailerGreen, new(0f, 1.1f, 0.3f), new(2.4f, 0.15f, 5.0f))
            .Box(TrailerGreen, new(-1.15f, 1.65f, 0.3f), new(0.1f, 1.0f, 5.0f))
            .Box(TrailerGreen, new(1.15f, 1.65f, 0.3f), new(0.1f, 1.0f, 5.0f))
            .Box(TrailerGreen, new(0f, 1.65f, 2.75f), new(2.4f, 1.0f, 0.1f))
            .Box(TrailerGreen, new(0f, 1.65f, -2.15f), new(2.4f, 1.0f, 0.1f))
            .Box(Trim, new(-1.21f, 2.1f, 0.3f), new(0.02f, 0.1f, 5.0f))
            .Box(Trim, new(1.21f, 2.1f, 0.3f), new(0.02f, 0.1f, 5.0f))
            .Box(Lamp, new(-0.9f, 1.0f, -2.22f), new(0.25f, 0.12f, 0.04f))
            .Box(Lamp, new(0.9f, 1.0f, -2.22f), new(0.25f, 0.12f, 0.04f))
            .Box(Chassis, new(0f, 0.65f, 3.5f), new(0.16f, 0.16f, 1.8f))
            .Box(Chassis, new(0f, 0.62f, 4.3f), new(0.3f, 0.1f, 0.25f)))
            .Place(root, "Body", Vector3.Zero);
        VehicleArt.Axle(root, "WheelF", 1.25f, 0.55f, 0.6f, 1.1f, 0.4f);
        VehicleArt.Axle(root, "WheelR", 1.25f, 0.55f, -0.6f, 1.1f, 0.4f);
    }

    /// <summary>The cargo kinds a trailer can show, each a model inside its bed (switched off until loaded).</summary>
    public static readonly string[] CargoKinds = ["wheat", "corn", "sunflower", "wood", "pamant"];

    public static GameObject Cargo(Transform trailer, string kind)
    {
        var model = FarmPalette.Current.Model("Cargo " + kind, m => kind switch
        {
            "wood" => Logs(m, 4.6f, 3, 3),
            _ => Heap(m, kind switch
            {
                "wheat" => Wheat,
                "corn" => Corn,
                "sunflower" => SunflowerSeed,
                _ => Soil,
            }),
        });
        var go = model.Place(trailer, "Cargo " + kind, new(0f, 1.15f, 0.3f));
        go.SetActive(false);
        return go;
    }

    private static ModelBuilder Heap(ModelBuilder m, Color c) => m
        .Box(c, new(0f, 0.35f, 0f), new(2.2f, 0.7f, 4.8f))
        .Ball(c, new(0f, 0.7f, 0f), new(2.1f, 0.9f, 4.6f), slices: 10, stacks: 5);

    /// <summary>A stack of logs along Z: <paramref name="rows"/> layers of <paramref name="across"/> logs.</summary>
    public static ModelBuilder Logs(ModelBuilder m, float length, int across, int rows, float diameter = 0.62f)
    {
        for (int r = 0; r < rows; r++)
            for (int i = 0; i < across - (r % 2); i++)
            {
                float x = (i - (across - 1 - r % 2) / 2f) * diameter;
                var at = new Vector3(x, diameter / 2f + r * diameter * 0.86f, 0f);
                m.CylinderZ(Bark, at, diameter, length, slices: 8)
                 .CylinderZ(LogEnd, at, diameter * 0.86f, length + 0.04f, slices: 8);
            }
        return m;
    }
}
