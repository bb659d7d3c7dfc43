/*
 * Keeps a map widget in step with the game in LateUpdate: it lays out the frame, redraws the road
 * and route textures if their source changed, picks the visible part of the map and puts the icons
 * over it. Both textures cover the whole world area, so following the player or going full screen
 * changes only the uv rectangle, not the pixels. ToUv is the one conversion behind lines, visible
 * part and icons, which keeps them aligned. Create sets the fields and runs Build, which has to
 * happen before the first LateUpdate with a map.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Facilities.Vehicles;

namespace Furrow.Facilities.Navigation;

/// <summary>
/// The minimap widget, north up: the road network and the route are drawn into textures once (and again when
/// they change), and shown through raw images; map markers, the player and the target are small images laid
/// over them. Small, it shows <see cref="NavigatorMap.minimapSpan"/> metres around the player in a corner;
/// with the map's full-screen flag it shows the whole map in the middle of the screen.
/// </summary>
public sealed class MinimapView : Behaviour
{
    public const int TextureSize = 512;
    public static readonly Color32 Ground = new(86, 122, 62, 235);
    public static readonly Color32 RoadColor = new(190, 190, 180, 255);
    public static readonly Color32 RouteColor = new(40, 140, 255, 255);
    public static readonly Color VehicleColor = new(0.95f, 0.95f, 0.95f, 1f);

    public NavigatorMap? map;
    public RoadNavigator? navigator;
    public Vector2 smallSize = new(220, 220);
    public Vector2 smallPosition = new(-20, -20);
    /// <summary>The corner the small map sits in.</summary>
    public AnchorPreset smallAnchor = AnchorPreset.TopRight;
    public Vector2 fullSize = new(680, 680);

    private RectTransform _rect = null!;
    private RawImage _roads = null!, _route = null!;
    private Image _player = null!, _target = null!;
    private Texture2D _roadTex = null!, _routeTex = null!;
    private readonly Dictionary<MapMarker, Image> _markerIcons = new();
    private readonly List<Image> _vehicleDots = new();
    /// <summary>
    /// Differs from the 0 used for a missing graph, so the first frame paints the ground even
    /// without roads.
    /// </summary>
    private int _roadVersion = -1;
    private int _routeHash;
    private readonly List<MapMarker> _goneMarkers = new();

    /// <summary>Builds the widget under a canvas (top right corner unless another corner and place are given).</summary>
    public static MinimapView Create(Canvas canvas, NavigatorMap map, RoadNavigator? navigator,
        AnchorPreset anchor = AnchorPreset.TopRight, Vector2? position = null, float size = 220f)
    {
        var at = position ?? new Vector2(-20, -20);
        var rt = UIFactory.CreateRect(canvas, "Minimap", at, new Vector2(size, size), anchor);
        var view = rt.gameObject.AddComponent<MinimapView>();
        view.map = map;
        view.navigator = navigator;
        view.smallAnchor = anchor;
        view.smallPosition = at;
        view.smallSize = new Vector2(size, size);
        view.Build();
        return view;
    }

    private void Build()
    {
        _rect = RectTransform.Of(gameObject);
        _roadTex = new Texture2D(TextureSize, TextureSize) { name = "MinimapRoads" };
        _routeTex = new Texture2D(TextureSize, TextureSize) { name = "MinimapRoute" };
        // Transparent, so the roads show through. It must be cleared here because _routeHash
        // starts at 0, the value of an empty route, and RedrawRouteIfChanged leaves the texture
        // alone until a route exists.
        _routeTex.Fill(new Color32(0, 0, 0, 0));
        _routeTex.Apply();
        _roads = UIFactory.CreateRawImage(_rect, "Roads", Vector2.Zero, Vector2.Zero, _roadTex, AnchorPreset.Stretch);
        _route = UIFactory.CreateRawImage(_rect, "Route", Vector2.Zero, Vector2.Zero, _routeTex, AnchorPreset.Stretch);
        _roads.raycastTarget = false;
        _route.raycastTarget = false;
        _target = UIFactory.CreateImage(_rect, "Target", Vector2.Zero, new Vector2(12, 12), null, new Color(1f, 0.25f, 0.2f, 1f), AnchorPreset.BottomLeft);
        _player = UIFactory.CreateImage(_rect, "Player", Vector2.Zero, new Vector2(12, 12), null, new Color(1f, 0.9f, 0.1f, 1f), AnchorPreset.BottomLeft);
        _target.raycastTarget = _player.raycastTarget = false;
    }

    private Vector2 WorldMin => map?.worldMin ?? new Vector2(-250, -250);
    private Vector2 WorldMax => map?.worldMax ?? new Vector2(250, 250);

    /// <summary>Map texture coordinates (0..1, v north) of a world point.</summary>
    public Vector2 ToUv(Vector3 world)
    {
        // World X runs along u and world Z along v. In the default area of -250 to 250, an X of
        // 125 gives (125 + 250) / 500 = 0.75. Points outside the area give values outside 0 to 1,
        // and the area needs a size above zero on both axes.
        var min = WorldMin;
        var size = WorldMax - min;
        return new Vector2((world.X - min.X) / size.X, (world.Z - min.Y) / size.Y);
    }

    /// <summary>
    /// The result may lie outside the texture; MapRaster.Disc limits its writes to existing pixels.
    /// </summary>
    private Vector2 ToTexel(Vector3 world) => ToUv(world) * TextureSize;

    /// <summary>The part of the map shown now, in map texture coordinates.</summary>
    public Rect VisibleUv
    {
        get
        {
            if (map is null || map.fullScreen) return new Rect(0, 0, 1, 1);
            var span = WorldMax - WorldMin;
            // 160 m of a 500 m area is 0.32 of the texture, so with the player at the origin the
            // rectangle starts at 0.5 - 0.16 = 0.34. It is not held within 0 to 1, which keeps the
            // player in the middle even at the map's edge.
            var w = new Vector2(map.minimapSpan / span.X, map.minimapSpan / span.Y);
            var c = ToUv(map.playerPosition);
            return new Rect(c.X - w.X / 2f, c.Y - w.Y / 2f, w.X, w.Y);
        }
    }

    private void LateUpdate()
    {
        if (map is null) return;
        Layout();
        RedrawRoadsIfChanged();
        RedrawRouteIfChanged();
        var uv = VisibleUv;
        _roads.uvRect = uv;
        _route.uvRect = uv;
        Place(_player, map.playerPosition, uv, map.player is not null);
        bool nav = navigator.IsAlive() && navigator.IsNavigating;
        // The zero vector only fills the argument: show is false without a trip, so the target is
        // hidden.
        Place(_target, nav ? navigator!.Target : Vector3.Zero, uv, nav);
        UpdateMarkers(uv);
        UpdateVehicles(uv);
    }

    /// <summary>A dot for every vehicle of the fleet but the one driven (that one is the player arrow).</summary>
    private void UpdateVehicles(Rect uv)
    {
        var vehicles = VehicleRegistry.Vehicles;
        var driven = map!.player;
        int used = 0;
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            if (!v.IsAlive() || !v.gameObject.activeInHierarchy || (driven is not null && v.transform == driven)) continue;
            // Dots are reused by order, not tied to a vehicle, which works because they all look
            // alike. The pool grows when needed and does not shrink.
            if (used == _vehicleDots.Count)
            {
                var dot = UIFactory.CreateImage(_rect, "Vehicle", Vector2.Zero, new Vector2(9, 9), null, VehicleColor, AnchorPreset.BottomLeft);
                dot.raycastTarget = false;
                _vehicleDots.Add(dot);
                // A new dot is added after the player icon and would lie over it, so the player
                // goes back on top.
                _player.transform.SetAsLastSibling();
            }
            Place(_vehicleDots[used++], v.transform.position, uv, true);
        }
        // With three dots and two vehicles to show, used is 2 and the third dot is switched off.
        for (int i = used; i < _vehicleDots.Count; i++) _vehicleDots[i].gameObject.SetActive(false);
    }

    private void Layout()
    {
        // Runs every frame, so the full-screen toggle and changed size fields take effect at once.
        // Place picks its size by the same flag; the two must stay in agreement.
        if (map!.fullScreen)
        {
            _rect.SetAnchor(AnchorPreset.Center);
            _rect.anchoredPosition = Vector2.Zero;
            _rect.sizeDelta = fullSize;
        }
        else
        {
            _rect.SetAnchor(smallAnchor);
            _rect.anchoredPosition = smallPosition;
            _rect.sizeDelta = smallSize;
        }
    }

    private void Place(Graphic g, Vector3 world, Rect uv, bool show)
    {
        var p = ToUv(world);
        var local = new Vector2((p.X - uv.x) / uv.width, (p.Y - uv.y) / uv.height);
        bool inside = local.X is >= 0f and <= 1f && local.Y is >= 0f and <= 1f;
        g.gameObject.SetActive(show && inside);
        if (!show || !inside) return;
        var size = map!.fullScreen ? fullSize : smallSize;
        var rt = g.rectTransform;
        // Measured from the widget's lower left corner, so icons need the BottomLeft anchor; half
        // the icon's size is taken off to centre it. A player at 0.5 on a 220 wide map gets 110 -
        // 6 = 104, and its 12 wide square spans 104 to 116.
        rt.anchoredPosition = local * size - rt.sizeDelta / 2f;
    }

    private void RedrawRoadsIfChanged()
    {
        var graph = navigator.IsAlive() ? navigator!.Graph : null;
        int version = graph is null ? 0 : navigator!.GraphVersion;
        if (version == _roadVersion) return;
        _roadVersion = version;
        MapRaster.Clear(_roadTex, Ground);
        if (graph is not null)
        {
            // A radius of 6 m turned into texels: 6 / 500 * 512 is about 6.1. On a 4000 m map it
            // would be under 0.8, so the floor of 1.5 keeps roads visible.
            float r = MathF.Max(1.5f, 6f / (WorldMax.X - WorldMin.X) * TextureSize);
            // The graph stores a link at both of its ends; taking only j > i draws it once.
            for (int i = 0; i < graph.NodeCount; i++)
                foreach (var j in graph.Neighbours(i))
                    if (j > i) MapRaster.Line(_roadTex, ToTexel(graph.Nodes[i]), ToTexel(graph.Nodes[j]), r, RoadColor);
        }
        _roadTex.Apply();
    }

    private void RedrawRouteIfChanged()
    {
        var route = navigator.IsAlive() && navigator!.IsNavigating ? navigator.Route : (IReadOnlyList<Vector3>)Array.Empty<Vector3>();
        int hash = route.Count;
        // The first point follows the player every frame; only the rest decides a redraw.
        for (int i = 1; i < route.Count; i++) hash = HashCode.Combine(hash, route[i]);
        // When a trip ends the route is empty and the hash returns to 0, so the old line is wiped
        // once.
        if (hash == _routeHash) return;
        _routeHash = hash;
        _routeTex.Fill(new Color32(0, 0, 0, 0));
        // Half the road's radius unless the floor applies, so the road still shows on both sides
        // of the route.
        float r = MathF.Max(1.5f, 3f / (WorldMax.X - WorldMin.X) * TextureSize);
        for (int i = 1; i < route.Count; i++) MapRaster.Line(_routeTex, ToTexel(route[i - 1]), ToTexel(route[i]), r, RouteColor);
        _routeTex.Apply();
    }

    private void UpdateMarkers(Rect uv)
    {
        var markers = NavigationRegistry.Current.MapMarkers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (_markerIcons.ContainsKey(m)) continue;
            // The icon's size and name are read only here, while sprite and tint are copied again
            // every frame below.
            var img = UIFactory.CreateImage(_rect, "Marker " + m.gameObject.name, Vector2.Zero, new Vector2(m.iconSize, m.iconSize), m.icon, m.tint, AnchorPreset.BottomLeft);
            img.raycastTarget = false;
            _markerIcons[m] = img;
            _player.transform.SetAsLastSibling();
        }
        _goneMarkers.Clear();
        foreach (var (m, img) in _markerIcons)
        {
            if (!m.IsAlive())
            {
                // Set aside for the loop below, so the dictionary is not changed while it is being
                // walked.
                _goneMarkers.Add(m);
                continue;
            }
            img.sprite = m.icon;
            img.color = m.tint;
            // A disabled marker keeps its icon, hidden, and gets it back when enabled; only
            // destruction removes it.
            Place(img, m.transform.position, uv, m.isActiveAndEnabled);
        }
        foreach (var m in _goneMarkers)
        {
            // The icon belongs to the widget, not to the marker's object, so it has to be
            // destroyed separately.
            Destroy(_markerIcons[m].gameObject);
            _markerIcons.Remove(m);
        }
    }
}
