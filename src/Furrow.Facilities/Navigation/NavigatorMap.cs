using System.Numerics;
using Furrow.Engine;

namespace Furrow.Facilities.Navigation;

/// <summary>
/// The map the minimap shows: the world area it covers and the player position, which follows whatever
/// transform the game hands it (the driven vehicle). M toggles the full-screen map.
/// </summary>
public sealed class NavigatorMap : Behaviour
{
    /// <summary>World area covered by the full map (XZ, metres).</summary>
    public Vector2 worldMin = new(-250, -250);
    public Vector2 worldMax = new(250, 250);

    /// <summary>Metres shown across the small minimap, centred on the player.</summary>
    public float minimapSpan = 160f;

    public bool fullScreen;
    public KeyCode toggleKey = KeyCode.M;

    private Transform? _player;

    public Transform? player => _player.IsAlive() ? _player : null;

    public Vector3 playerPosition => player?.position ?? Vector3.Zero;

    /// <summary>Makes the map's player position follow this transform.</summary>
    public void SetPlayer(Transform? t) => _player = t;

    public static NavigatorMap? Find() => FindObjectOfType<NavigatorMap>();

    private void Update()
    {
        if (Input.GetKeyDown(toggleKey)) fullScreen = !fullScreen;
    }
}
