using Furrow.Engine;

namespace Orvanta.FarmData;

/// <summary>Developer aid: key M lists every pixel of the map texture as "Red" (pure red) or "Black".</summary>
public class PlantController : Behaviour
{
    public Texture2D? mapTexure;

    private void Update()
    {
        if (!Debug.isDebugBuild || !Input.GetKeyDown(KeyCode.M) || !mapTexure.IsAlive()) return;
        var pixels = mapTexure.GetPixels32();
        foreach (var p in pixels)
            Debug.Log(p.r == 255 && p.g == 0 && p.b == 0 ? "Red" : "Black");
    }
}
