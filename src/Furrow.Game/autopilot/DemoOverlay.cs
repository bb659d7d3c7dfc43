using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Autopilot;

/// <summary>
/// The demo: an autopilot that lives through every scene (first scene, menu, farm), with a small banner naming its
/// current task. Any key or click of the player's own hands control back: the autopilot stops and the banner
/// says so for a few seconds.
/// </summary>
public sealed class DemoOverlay : Behaviour
{
    public const string ObjectName = "Demo autopilot";

    public Autopilot? pilot;
    public Text? label;
    private float _hideAt = -1f;

    /// <summary>Places the demo's autopilot and banner; they stay when scenes change.</summary>
    public static DemoOverlay Create()
    {
        var root = new GameObject(ObjectName);
        DontDestroyOnLoad(root);
        var pilot = root.AddComponent<Autopilot>();
        var canvas = UIFactory.CreateCanvas("Demo banner", 90, root.transform);
        // Under the HUD's next-step line and the fleet's buttons, clear of the minimap and the cab buttons (the
        // bottom belongs to the ad banner).
        var back = UIFactory.CreatePanel(canvas, "Banner", new Vector2(10f, -234f), new Vector2(560f, 48f), new Color(0f, 0f, 0f, 0.55f), AnchorPreset.Top);
        back.raycastTarget = false;
        var text = UIFactory.CreateText(back, "Task", "", Vector2.Zero, new Vector2(548f, 44f), 17, TextAnchor.MiddleCenter, new Color(1f, 0.92f, 0.5f, 1f));
        text.raycastTarget = false;
        var overlay = root.AddComponent<DemoOverlay>();
        overlay.pilot = pilot;
        overlay.label = text;
        return overlay;
    }

    private void Update()
    {
        var p = pilot;
        if (!p.IsAlive() || !label.IsAlive()) return;
        if (p!.enabled && PlayerTouched(p))
        {
            p.HandBack();
            _hideAt = Time.unscaledTime + 4f;
        }
        string text = p.enabled
            ? "AUTOPILOT: " + (p.Current?.ToString() ?? "looking around") + "\nany key or click: you drive"
            : "You have the controls";
        if (label!.text != text) label.text = text;
        if (!p.enabled && _hideAt > 0f && Time.unscaledTime > _hideAt) label.transform.parent!.gameObject.SetActive(false);
    }

    /// <summary>A key or button of the player's own (the autopilot's own taps do not count).</summary>
    private static bool PlayerTouched(Autopilot p)
    {
        var s = Input.State;
        if (!s.anyKeyDown) return false;
        var own = p.Hands.TappedThisFrame;
        return !(p.Hands.IsOwnTap(own) && OnlyKeyDown(own));
    }

    private static bool OnlyKeyDown(KeyCode own)
    {
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != own && k != KeyCode.None && Input.GetKeyDown(k)) return false;
        return true;
    }
}
