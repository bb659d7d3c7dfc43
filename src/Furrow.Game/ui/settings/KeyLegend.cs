/*
 * Create puts the component on the text object it has just made; from then on LateUpdate polls the
 * version and action count of KeyBindings each frame and rebuilds the text only when one differs
 * from what it last wrote.
 */
using System.Numerics;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.UI;
using Color = Furrow.Engine.Color;

namespace Belcastor.Settings;

/// <summary>A small legend of the current keys (top left), written again whenever a key is rebound.</summary>
public sealed class KeyLegend : Behaviour
{
    public Text label = null!;
    private int _shown = -1;
    /// <summary>
    /// No list has a count of -1, so the first LateUpdate writes the text whatever the version is.
    /// </summary>
    private int _actions = -1;

    private void LateUpdate()
    {
        var actions = KeyBindings.Actions;
        if (_shown == KeyBindings.Version && _actions == actions.Count) return;
        _shown = KeyBindings.Version;
        _actions = actions.Count;
        var sb = new StringBuilder();
        foreach (var a in actions) sb.Append(a.Label).Append(": ").Append(KeyBindings.Describe(a.Name)).Append('\n');
        sb.Append("Esc: settings");
        label.text = sb.ToString();
    }

    public static KeyLegend Create(Component parent, Vector2 topLeft)
    {
        var t = UIFactory.CreateText(parent, "KeyLegend", "", topLeft, new Vector2(300f, 330f), 16, TextAnchor.UpperLeft, Color.white, AnchorPreset.TopLeft);
        var legend = t.gameObject.AddComponent<KeyLegend>();
        legend.label = t;
        return legend;
    }
}
