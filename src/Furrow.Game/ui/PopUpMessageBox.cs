using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.UI;

/// <summary>
/// The message channel's box: it appears when a gameplay component writes a message to
/// <see cref="PopUpScriptable.PopUpText"/> and stays until the player presses OK (or Enter). OK raises the
/// channel's OK event (the listeners the tool and the coupling add), then hides the box and forgets the message,
/// so the same message written again shows the box again. The box does not block the screen: driving goes on.
/// </summary>
public sealed class PopUpMessageBox : Behaviour
{
    public GameObject? box;
    public Button? ok;
    public Text? label;

    public bool IsShown => box.IsAlive() && box.activeSelf;

    private void Awake()
    {
        PopUpScriptable.okButton = ok;
        PopUpScriptable.popUpBox = box;
    }

    private void OnEnable() => PopUpScriptable.TextChange += OnMessage;

    private void OnDisable() => PopUpScriptable.TextChange -= OnMessage;

    private void Update()
    {
        if (IsShown && ok is not null && ok.IsUsable() && Input.GetKeyDown(KeyCode.KeypadEnter)) ok.onClick.Invoke();
    }

    private void OnMessage()
    {
        var message = PopUpScriptable.popUpText;
        if (label is not null) label.text = message ?? "";
        box?.SetActive(!string.IsNullOrEmpty(message));
    }

    /// <summary>The OK press: the channel's listeners first, then the box closes.</summary>
    private void PressOk()
    {
        PopUpScriptable.ButtonClick = ok;
        box?.SetActive(false);
        PopUpScriptable.PopUpText = null;
    }

    /// <summary>Builds the box on a canvas of its own above the HUD, hidden until the first message.</summary>
    public static PopUpMessageBox Create(Transform? parent = null, int sortingOrder = 90)
    {
        var canvas = UiLook.OverlayCanvas("MessageBoxCanvas", parent, sortingOrder);
        var host = canvas.gameObject.AddComponent<PopUpMessageBox>();
        var frame = UIFactory.CreatePanel(canvas, "MessageBox", new Vector2(0, -96), new Vector2(568, 198), UiLook.Frame, AnchorPreset.Top);
        var inner = UIFactory.CreatePanel(frame, "Box", Vector2.Zero, new Vector2(560, 190), UiLook.Box);
        var text = UiLook.Body(inner, "Message", "", top: 18, bottom: 80);
        text.bold = true;
        text.gameObject.AddComponent<PopUpText>().text = text;
        host.ok = UiLook.ColouredButton(inner, "OK", "OK", new Vector2(0, 14), new Vector2(180, 54), UiLook.Confirm, shortcut: KeyCode.Return);
        host.ok.onClick.AddPersistentListener(host.PressOk);
        host.box = frame.gameObject;
        host.label = text;
        frame.gameObject.SetActive(false);
        // Awake ran inside AddComponent, before the widgets existed: publish them now.
        PopUpScriptable.okButton = host.ok;
        PopUpScriptable.popUpBox = host.box;
        return host;
    }
}
