using System.Numerics;
using Furrow.Engine;
using Orvanta.VehiclesData;

namespace Furrow.Game.Logistics;

/// <summary>
/// The shop's photo studio, far from the farm: a display model of every shop entry's vehicle on its own stand,
/// each with a camera that draws it into a texture. The entries' pictures are those textures; only the camera
/// of the entry on display draws, and only while the shop is open.
/// </summary>
public sealed class VehicleShowroom : Behaviour
{
    public const int PictureWidth = 512;
    public const int PictureHeight = 320;

    /// <summary>Where the studio stands: beyond every camera's reach from the farm.</summary>
    public static readonly Vector3 StudioOrigin = new(6000f, 0f, 6000f);
    public const float StandSpacing = 60f;

    public BuyVehicle? shop;

    private readonly List<Camera> _cameras = new();

    /// <summary>Builds the stands and gives every entry without a picture its studio picture.</summary>
    public void Build()
    {
        if (shop is null || _cameras.Count > 0) return;
        var templates = shop.vehiclesData?.AllVehicles;
        var floor = new Material(Shader.Find("Standard")) { color = new Color(0.55f, 0.57f, 0.6f, 1f) };
        for (int i = 0; i < shop.storeList.Count; i++)
        {
            var entry = shop.storeList[i];
            var stand = new GameObject("Stand" + i);
            stand.transform.SetParent(transform, false);
            stand.transform.position = StudioOrigin + new Vector3(i * StandSpacing, 0f, 0f);
            var disc = Primitives.Create(PrimitiveType.Cylinder, "Turntable", floor, withCollider: false);
            disc.transform.SetParent(stand.transform, false);
            disc.transform.localScale = new Vector3(10f, 0.05f, 10f);
            int id = entry.idInVehiclesData;
            if (templates is not null && id >= 0 && id < templates.Count && templates[id] is not null)
                DisplayModel(templates[id], stand.transform);

            var camObject = new GameObject("StudioCamera" + i);
            camObject.transform.SetParent(stand.transform, false);
            camObject.transform.localPosition = new Vector3(7.5f, 4.2f, 8.5f);
            camObject.transform.LookAt(stand.transform.position + new Vector3(0f, 1.6f, 0f));
            var cam = camObject.AddComponent<Camera>();
            cam.targetTexture = new RenderTexture(PictureWidth, PictureHeight, 16) { name = "ShopPicture" + i };
            cam.fieldOfView = 38f;
            cam.farClipPlane = 45f;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = new Color(0.82f, 0.86f, 0.9f, 1f);
            cam.enabled = false;
            _cameras.Add(cam);
            entry.image ??= Sprite.Create(cam.targetTexture);
        }
    }

    /// <summary>Only the shown entry's camera draws, and only while the shop is open.</summary>
    public void Show(bool open)
    {
        int shown = shop?.currentVehicle ?? -1;
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].enabled = open && i == shown;
    }

    /// <summary>
    /// A copy of the template with only its shapes left: it is made under a switched-off holder so none of its
    /// components ever wakes (no controller, no tank that would load or save under the vehicle's name), then
    /// everything but the shapes is removed and it is moved onto the stand.
    /// </summary>
    internal static GameObject DisplayModel(Prefab template, Transform stand)
    {
        var holder = new GameObject("ShowroomHolder");
        holder.SetActive(false);
        var model = template.Instantiate(holder.transform);
        foreach (var b in model.GetComponentsInChildren<Behaviour>(true)) DestroyImmediate(b);
        foreach (var j in model.GetComponentsInChildren<Joint>(true)) DestroyImmediate(j);
        foreach (var c in model.GetComponentsInChildren<Collider>(true)) DestroyImmediate(c);
        foreach (var r in model.GetComponentsInChildren<Rigidbody>(true)) DestroyImmediate(r);
        model.name = template.name + "Display";
        model.transform.SetParent(stand, false);
        model.transform.localPosition = Vector3.Zero;
        model.transform.localRotation = Quaternion.Identity;
        DestroyImmediate(holder);
        return model;
    }
}
