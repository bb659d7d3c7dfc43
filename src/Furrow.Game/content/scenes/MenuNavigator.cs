using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Content.Scenes;

/// <summary>
/// Keyboard and gamepad reach for a panel's buttons: up/down (arrows, D-pad, left stick) move the focus,
/// Enter or the pad's A presses the focused button, Esc or the pad's B presses the panel's back button.
/// Of several open panels, the one opened last takes the keys. The focused button is tinted.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    public const int PadUp = 1, PadRight = 2, PadDown = 3, PadLeft = 4, PadA = 7, PadB = 6;
    public static readonly Color FocusColor = new(1f, 0.82f, 0.25f, 1f);

    public List<Button> buttons = new();
    public Button? backButton;

    /// <summary>False for panels that read the keyboard themselves: then only the gamepad and the stick go through here.</summary>
    public bool keyboard = true;

    private static readonly List<MenuNavigator> s_open = new();
    private int focus = -1;
    private int openedFrame;
    private bool stickHeld;
    private Color unfocusedColor = Color.white;
    private Image? frame;
    private const float FrameWidth = 5f;

    static MenuNavigator()
    {
        World.WorldReset += _ => s_open.Clear();
    }

    /// <summary>Some panel with keyboard reach is open (a choice, an offer, a menu).</summary>
    public static bool AnyOpen => s_open.Exists(n => n.IsAlive() && n.isActiveAndEnabled);

    public Button? Focused => focus >= 0 && focus < buttons.Count ? buttons[focus] : null;

    private void OnEnable()
    {
        s_open.Remove(this);
        s_open.Add(this);
        openedFrame = Time.frameCount;
        focus = -1;
        Move(1);
    }

    private void OnDisable()
    {
        s_open.Remove(this);
        SetFocus(-1);
    }

    private void Update()
    {
        s_open.RemoveAll(n => !n.IsAlive() || !n.isActiveAndEnabled);
        if (s_open.Count == 0 || !ReferenceEquals(s_open[^1], this)) return;
        // The buttons wake after their panel: the focus lands once they can take it.
        if (Focused is not { } f || !Usable(f)) Move(1);
        // The panel opened by this frame's key does not also take that key.
        if (Time.frameCount == openedFrame) return;

        var s = Input.State;
        bool pad = s.gamepadConnected;
        float stick = pad ? s.gamepadLeftStick.Y : 0f;
        bool stickUp = false, stickDown = false;
        if (MathF.Abs(stick) > 0.6f)
        {
            if (!stickHeld) { stickUp = stick > 0f; stickDown = stick < 0f; }
            stickHeld = true;
        }
        else if (MathF.Abs(stick) < 0.3f) stickHeld = false;

        bool k = keyboard;
        if (k && (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.LeftArrow)) || Pad(PadUp) || Pad(PadLeft) || stickUp) Move(-1);
        else if (k && (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.RightArrow)) || Pad(PadDown) || Pad(PadRight) || stickDown) Move(1);
        else if (k && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) || Pad(PadA)) Press(Focused);
        else if (k && Input.GetKeyDown(KeyCode.Escape) || Pad(PadB)) Press(backButton);
    }

    private static bool Pad(int button) => Input.State.gamepadConnected && Input.State.gamepadButtonsDown.Contains(button);

    private static bool Usable(Button b) => b.IsAlive() && b.IsUsable() && b.IsInteractable() && Reachable(b);

    /// <summary>A click at the button's centre would land on it: no pop-up or overlay covers it.</summary>
    private static bool Reachable(Button b)
    {
        var hit = EventSystem.current.Raycast(b.GetComponent<RectTransform>()!.GetScreenRect().center);
        return hit is not null && (hit.gameObject == b.gameObject || hit.transform.IsChildOf(b.transform));
    }

    private static void Press(Button? b)
    {
        if (b is not null && Usable(b)) b.onClick.Invoke();
    }

    /// <summary>Moves the focus to the next usable button in <paramref name="step"/>'s direction, wrapping around.</summary>
    public void Move(int step)
    {
        int n = buttons.Count;
        int start = focus >= 0 ? focus : step > 0 ? -1 : 0;
        for (int i = 1; i <= n; i++)
        {
            int j = ((start + step * i) % n + n) % n;
            if (Usable(buttons[j])) { SetFocus(j); return; }
        }
    }

    private void SetFocus(int index)
    {
        if (Focused?.image is { } old && old.IsAlive()) old.color = unfocusedColor;
        focus = index;
        var now = Focused;
        if (now?.image is { } img)
        {
            unfocusedColor = img.color;
            img.color = Color.Lerp(unfocusedColor, FocusColor, 0.6f);
        }
        PlaceFrame(now);
    }

    /// <summary>A bright frame just behind the focused button, so the focus shows on buttons of any colour.</summary>
    private void PlaceFrame(Button? b)
    {
        if (b is null || b.transform.parent is not { } parent)
        {
            if (frame.IsAlive()) frame.gameObject.SetActive(false);
            return;
        }
        if (!frame.IsAlive())
        {
            frame = UIFactory.CreateImage(parent.GetComponent<RectTransform>()!, "Focus frame", Vector2.Zero, Vector2.Zero, null, FocusColor);
            frame.raycastTarget = false;
            frame.style = UIStyle.Panel;
        }
        frame.gameObject.SetActive(true);
        frame.transform.SetParent(parent, false);
        // Just before the button, counted as if the frame were not among the children yet.
        int button = b.transform.GetSiblingIndex();
        frame.transform.SetSiblingIndex(frame.transform.GetSiblingIndex() < button ? button - 1 : button);
        var to = frame.rectTransform;
        var from = b.GetComponent<RectTransform>()!;
        to.anchorMin = from.anchorMin;
        to.anchorMax = from.anchorMax;
        to.pivot = from.pivot;
        to.anchoredPosition = from.anchoredPosition + (from.pivot * 2f - Vector2.One) * FrameWidth;
        to.sizeDelta = from.sizeDelta + new Vector2(FrameWidth * 2f, FrameWidth * 2f);
    }
}
