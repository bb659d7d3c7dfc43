using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.UI;
using Color = Furrow.Engine.Color;

namespace Belcastor.Settings;

/// <summary>
/// The Controls page: every action with its two keys. Click a key, press the new one; Esc cancels; a key that
/// another action holds is refused with a message. The page is the key legend as well.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public const string PressAKey = "Press a key...";
    public static readonly Color Waiting = new(0.86f, 0.62f, 0.17f, 1f);

    public Text? message;
    private readonly List<(string Action, int Slot, Button Button)> _keys = new();
    private (string Action, int Slot)? _capture;
    private int _shownVersion = -1;

    /// <summary>The action and slot waiting for a key, or null.</summary>
    public (string Action, int Slot)? Capturing => _capture;

    public string Message => message?.text ?? "";

    public void BeginCapture(string action, int slot)
    {
        _capture = (action, slot);
        if (message is not null) message.text = "Press the new key for " + (KeyBindings.Find(action)?.Label ?? action) + " (Esc cancels)";
        Refresh();
    }

    public void CancelCapture()
    {
        if (_capture is null) return;
        _capture = null;
        if (message is not null) message.text = "Cancelled";
        Refresh();
    }

    /// <summary>Called by the screen every frame while it is open: takes the first key pressed while capturing.</summary>
    public void HandleKeys()
    {
        if (_shownVersion != KeyBindings.Version) Refresh();
        if (_capture is not { } c) return;
        var state = Input.State;
        for (var k = KeyCode.None + 1; k < KeyCode.Mouse0; k++)
        {
            if (!state.GetKeyDown(k) || k == KeyCode.Escape) continue;
            _capture = null;
            KeyBindings.TryRebind(c.Action, c.Slot, k, out var text);
            if (message is not null) message.text = text;
            Refresh();
            return;
        }
    }

    public void ResetKeys()
    {
        _capture = null;
        KeyBindings.ResetAll();
        if (message is not null) message.text = "Keys back to their defaults";
        Refresh();
    }

    private void Refresh()
    {
        _shownVersion = KeyBindings.Version;
        foreach (var (action, slot, button) in _keys)
        {
            bool waiting = _capture is { } c && c.Action == action && c.Slot == slot;
            if (button.GetLabel() is { } l) l.text = waiting ? PressAKey : KeyBindings.KeyName(KeyBindings.Get(action, slot));
            if (button.targetGraphic is { } g) g.color = waiting ? Waiting : Color.white;
        }
    }

    /// <summary>Builds the rows into a page (two columns of actions when there are many).</summary>
    public static ControlsPage Build(RectTransform page)
    {
        var cp = page.gameObject.AddComponent<ControlsPage>();
        var actions = KeyBindings.Actions;
        int perColumn = (actions.Count + 1) / 2;
        const float rowH = 38f, colW = 410f;
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float x = i / perColumn * colW, y = -4f - i % perColumn * rowH;
            UIFactory.CreateText(page, a.Name + "Name", a.Label, new Vector2(x, y), new Vector2(170, rowH - 4), 20,
                TextAnchor.MiddleLeft, UiLook.BodyText, AnchorPreset.TopLeft);
            for (int slot = 0; slot < 2; slot++)
            {
                int s = slot;
                var b = UIFactory.CreateButton(page, a.Name + "Key" + slot, "", new Vector2(x + 175 + slot * 112, y), new Vector2(106, rowH - 6),
                    () => cp.BeginCapture(a.Name, s), AnchorPreset.TopLeft, 18);
                cp._keys.Add((a.Name, slot, b));
            }
        }
        cp.message = UIFactory.CreateText(page, "KeysMessage", "Click a key to change it", new Vector2(0, 8), new Vector2(560, 30), 20,
            TextAnchor.MiddleLeft, UiLook.Hint, AnchorPreset.BottomLeft);
        var reset = UiLook.ColouredButton(page, "ResetKeys", "RESET KEYS", new Vector2(0, 4), new Vector2(200, 40), UiLook.Decline, AnchorPreset.BottomRight);
        reset.onClick.AddPersistentListener(cp.ResetKeys);
        cp.Refresh();
        return cp;
    }
}
