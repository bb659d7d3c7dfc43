using System.Numerics;
using System.Text;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.UI;

/// <summary>
/// The key legend: F1 opens and closes a panel listing every action with its current keys (from
/// <see cref="GameKeys"/>). It does not stop the game; the keys written are read again each time it opens.
/// </summary>
public sealed class KeyLegendPanel : Behaviour
{
    public const string Title = "KEYS";

    public GameObject? panel;
    public Text? actions;
    public Text? keys;

    public bool IsOpen => panel.IsAlive() && panel.activeSelf;

    private int _shown = -1;

    private void Update()
    {
        if (Input.GetKeyDown(GameKeys.LegendKey)) Toggle();
        // A key rebound while the list is up shows at once.
        if (IsOpen && _shown != GameKeys.Version) Fill();
    }

    public void Toggle()
    {
        if (!panel.IsAlive()) return;
        bool open = !panel.activeSelf;
        if (open) Fill();
        panel.SetActive(open);
    }

    /// <summary>Writes the rows into the two columns.</summary>
    public void Fill()
    {
        _shown = GameKeys.Version;
        var a = new StringBuilder();
        var k = new StringBuilder();
        foreach (var row in GameKeys.Rows)
        {
            a.Append(row.Label).Append('\n');
            k.Append(row.Keys).Append('\n');
        }
        if (actions.IsAlive()) actions.text = a.ToString().TrimEnd('\n');
        if (keys.IsAlive()) keys.text = k.ToString().TrimEnd('\n');
    }

    /// <summary>The legend on a canvas of its own above the HUD, hidden until F1.</summary>
    public static KeyLegendPanel Create(int sortingOrder = 45)
    {
        var canvas = UIFactory.CreateCanvas("Key legend", sortingOrder);
        var legend = canvas.gameObject.AddComponent<KeyLegendPanel>();
        int rows = GameKeys.Rows.Count;
        // One text line of the 22-unit font is 22 units high: the columns start under the title.
        const float line = 22f;
        float height = 135f + rows * line;
        var box = UIFactory.CreatePanel(canvas, "Key legend panel", Vector2.Zero, new Vector2(560f, height), UiLook.Box with { a = 1f });
        box.raycastTarget = false;
        UIFactory.CreateText(box, "Title", Title, new Vector2(0f, -30f), new Vector2(520f, 44f), 32, TextAnchor.MiddleCenter, UiLook.Frame, AnchorPreset.Top);
        var size = new Vector2(250f, rows * line + 4f);
        legend.actions = UIFactory.CreateText(box, "Actions", "", new Vector2(-135f, -17.5f), size, 22, TextAnchor.UpperLeft, UiLook.BodyText);
        legend.keys = UIFactory.CreateText(box, "Keys", "", new Vector2(135f, -17.5f), size, 22, TextAnchor.UpperLeft, UiLook.Frame);
        UIFactory.CreateText(box, "Close hint", GameKeys.KeyName(GameKeys.LegendKey) + " closes", new Vector2(0f, 24f), new Vector2(520f, 28f), 18,
            TextAnchor.MiddleCenter, UiLook.Hint, AnchorPreset.Bottom);
        legend.panel = box.gameObject;
        legend.Fill();
        box.gameObject.SetActive(false);
        return legend;
    }
}
