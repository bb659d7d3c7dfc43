using Furrow.Engine;
using Furrow.Engine.UI;
using Orvanta.VehiclesData;

namespace Furrow.Game.Logistics;

/// <summary>
/// One mirror on the HUD: shows what the driven vehicle's mirror camera of the same index sees, mirrored left
/// to right. While it is shown it keeps that camera drawing; hidden, it lets the camera rest unless the
/// player's "RenderMirrors" setting keeps the mirrors on.
/// </summary>
public sealed class MirrorView : Behaviour
{
    public int mirrorIndex;
    public RawImage? view;

    private Camera? _camera;

    private void LateUpdate()
    {
        var cam = CurrentMirror();
        if (cam != _camera) Rest();
        _camera = cam;
        if (cam is null) return;
        cam.enabled = true;
        if (view.IsAlive())
        {
            view.texture = cam.targetTexture;
            view.uvRect = new Rect(1f, 0f, -1f, 1f);
        }
    }

    private void OnDisable()
    {
        Rest();
        _camera = null;
    }

    private void Rest()
    {
        if (_camera.IsAlive() && PlayerPrefs.GetInt(ChangeVehicle.RenderMirrorsKey, 0) != 1) _camera.enabled = false;
    }

    private Camera? CurrentMirror()
    {
        var car = ChangeVehicle.instance.IsAlive() ? ChangeVehicle.instance.currentVehicle : null;
        var mirrors = car.IsAlive() ? car.GetComponent<StatsControlelr>()?.cameraMirrors : null;
        if (mirrors is null || mirrorIndex < 0 || mirrorIndex >= mirrors.Length) return null;
        return mirrors[mirrorIndex].IsAlive() ? mirrors[mirrorIndex] : null;
    }
}
