using Furrow.Engine;

namespace Furrow.Game.Content.Farm.Art;

/// <summary>
/// The farm's colours and their materials: one material per colour for the whole world, so the renderer can
/// batch every part painted alike (all tyres of the fleet, every trunk of the woods) into few draws.
/// </summary>
internal sealed class FarmPalette
{
    public static readonly Color TractorRed = new(0.72f, 0.1f, 0.07f, 1f);
    public static readonly Color HarvesterGreen = new(0.2f, 0.45f, 0.16f, 1f);
    public static readonly Color HarvesterYellow = new(0.93f, 0.74f, 0.12f, 1f);
    public static readonly Color TruckBlue = new(0.16f, 0.34f, 0.66f, 1f);
    public static readonly Color ImplementBlue = new(0.14f, 0.3f, 0.62f, 1f);
    public static readonly Color ImplementOrange = new(0.9f, 0.45f, 0.1f, 1f);
    public static readonly Color TrailerGreen = new(0.24f, 0.5f, 0.22f, 1f);
    public static readonly Color Tyre = new(0.09f, 0.09f, 0.1f, 1f);
    public static readonly Color Rim = new(0.82f, 0.72f, 0.2f, 1f);
    public static readonly Color Chassis = new(0.18f, 0.18f, 0.2f, 1f);
    public static readonly Color Steel = new(0.66f, 0.67f, 0.7f, 1f);
    public static readonly Color Glass = new(0.55f, 0.72f, 0.82f, 1f);
    public static readonly Color Lamp = new(1f, 0.95f, 0.75f, 1f);
    public static readonly Color Wheat = new(0.9f, 0.76f, 0.36f, 1f);
    public static readonly Color Corn = new(0.96f, 0.78f, 0.18f, 1f);
    public static readonly Color SunflowerSeed = new(0.22f, 0.2f, 0.18f, 1f);
    public static readonly Color Petal = new(0.98f, 0.8f, 0.1f, 1f);
    public static readonly Color Soil = new(0.4f, 0.27f, 0.16f, 1f);
    public static readonly Color Bark = new(0.42f, 0.28f, 0.16f, 1f);
    public static readonly Color LogEnd = new(0.8f, 0.66f, 0.44f, 1f);
    public static readonly Color Leaf = new(0.2f, 0.44f, 0.17f, 1f);
    public static readonly Color LeafDark = new(0.13f, 0.34f, 0.15f, 1f);
    public static readonly Color Pine = new(0.1f, 0.3f, 0.18f, 1f);
    public static readonly Color Sprout = new(0.42f, 0.68f, 0.2f, 1f);
    public static readonly Color Stalk = new(0.5f, 0.62f, 0.22f, 1f);
    public static readonly Color Stubble = new(0.72f, 0.64f, 0.38f, 1f);
    public static readonly Color Rock = new(0.52f, 0.52f, 0.5f, 1f);
    public static readonly Color Fence = new(0.55f, 0.4f, 0.24f, 1f);
    public static readonly Color BarnRed = new(0.6f, 0.14f, 0.1f, 1f);
    public static readonly Color Roof = new(0.3f, 0.3f, 0.33f, 1f);
    public static readonly Color RoofTile = new(0.62f, 0.28f, 0.18f, 1f);
    public static readonly Color Plaster = new(0.92f, 0.88f, 0.78f, 1f);
    public static readonly Color Trim = new(0.96f, 0.96f, 0.94f, 1f);
    public static readonly Color Door = new(0.36f, 0.22f, 0.12f, 1f);
    public static readonly Color Concrete = new(0.62f, 0.61f, 0.58f, 1f);
    public static readonly Color ShopTeal = new(0.12f, 0.52f, 0.55f, 1f);
    public static readonly Color SellGold = new(0.85f, 0.65f, 0.15f, 1f);
    public static readonly Color FuelRed = new(0.82f, 0.16f, 0.12f, 1f);
    public static readonly Color Asphalt = new(0.27f, 0.27f, 0.29f, 1f);
    public static readonly Color Gravel = new(0.6f, 0.56f, 0.48f, 1f);
    public static readonly Color Grass = new(0.38f, 0.58f, 0.26f, 1f);
    public static readonly Color Hill = new(0.33f, 0.5f, 0.3f, 1f);
    public static readonly Color HillFar = new(0.45f, 0.58f, 0.55f, 1f);
    public static readonly Color Water = new(0.25f, 0.45f, 0.62f, 1f);
    public static readonly Color LockRed = new(0.8f, 0.15f, 0.12f, 1f);
    public static readonly Color Ribbon = new(0.95f, 0.95f, 0.9f, 1f);

    private readonly Dictionary<Texture, Material> _pictures = new();

    /// <summary>The world's palette: made on first use in each world, shared by every builder.</summary>
    public static FarmPalette Current => World.Current.GetService(static () => new FarmPalette());

    /// <summary>The lit material of one colour: the models' shared paint, so the farm and every other model agree.</summary>
    public Material Paint(Color c) => Furrow.Facilities.Vehicles.ModelParts.Paint(c);

    /// <summary>An unlit material showing a picture (sign faces, whose letters must read in any light).</summary>
    public Material Picture(Texture t)
    {
        if (_pictures.TryGetValue(t, out var m) && m.IsAlive()) return m;
        m = new Material(Shader.Find("Unlit/Texture")) { name = "Farm picture " + t.name, mainTexture = t };
        _pictures[t] = m;
        return m;
    }


    private readonly Dictionary<string, Model> _models = new();

    /// <summary>A model built once per world and shared by every copy placed.</summary>
    public Model Model(string key, Func<ModelBuilder, ModelBuilder> build)
    {
        if (_models.TryGetValue(key, out var m)) return m;
        m = build(new ModelBuilder()).Build(key);
        _models[key] = m;
        return m;
    }

}
