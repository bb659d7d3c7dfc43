using System.Numerics;

namespace Furrow.Engine;

public enum LightType { Spot, Directional, Point }

public enum LightShadows { None, Hard, Soft }

/// <summary>A light the back end shades with; a directional light shines along its transform's +Z.</summary>
public sealed class Light : Behaviour, ILiveListMember
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.Soft;
    public float shadowStrength = 1f;

    int ILiveListMember.LiveListSlot { get; set; } = -1;

    /// <summary>Where the light travels (world space).</summary>
    public Vector3 direction => transform.forward;

    internal override void OnAttached() => RenderRegistry.Current.Lights.Add(this);
    internal override void OnDestroyedByEngine() => RenderRegistry.Current.Lights.Remove(this);
}

/// <summary>World-wide look: ambient light, sky and fog. Per world, so each test starts from the defaults.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public Color ambientLight = new(0.4f, 0.42f, 0.45f, 1f);
        public Color skyColor = new(0.53f, 0.72f, 0.9f, 1f);
        public Color groundColor = new(0.35f, 0.32f, 0.28f, 1f);
        public bool fog;
        public Color fogColor = new(0.7f, 0.75f, 0.8f, 1f);
        public float fogDensity = 0.01f;
        public Light? sun;
        public Material? skybox;
    }

    private static State S => World.Current.GetService(static () => new State());

    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Color ambientSkyColor { get => S.skyColor; set => S.skyColor = value; }
    public static Color ambientGroundColor { get => S.groundColor; set => S.groundColor = value; }

    /// <summary>Cleared to this where a camera clears to the sky.</summary>
    public static Color skyColor { get => S.skyColor; set => S.skyColor = value; }

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }

    /// <summary>The sun; when unset, the first enabled directional light.</summary>
    public static Light? sun
    {
        get
        {
            if (S.sun.IsAlive()) return S.sun;
            foreach (var l in RenderRegistry.Current.Lights)
                if (l.type == LightType.Directional && l.isActiveAndEnabled) return l;
            return null;
        }
        set => S.sun = value;
    }
}
