namespace Furrow.Engine;

/// <summary>One thing a player does with a key: a stored name, the text shown for it, and two default keys.</summary>
public sealed record KeyAction(string Name, string Label, KeyCode DefaultPrimary, KeyCode DefaultSecondary);

/// <summary>
/// Which keys do what. Layers define their actions once per process (<see cref="Define"/>); each action has two
/// slots (0 and 1) that the player may rebind, stored in the settings store under "Key" + name + slot. A key can
/// do one thing only: a rebinding onto a key another action holds is refused. Esc is kept for cancelling and
/// closing, and F11 / F12 belong to the window (full screen, screenshot).
/// </summary>
public static class KeyBindings
{
    public const string KeyPrefix = "Key";

    private static readonly List<KeyAction> s_actions = new();
    private static readonly object s_lock = new();

    private sealed class State
    {
        public readonly Dictionary<string, KeyCode[]> keys = new(StringComparer.Ordinal);
        public int version;
        public bool suspended;
    }

    private static State S => World.Current.GetService(static () => new State());

    /// <summary>Bumps on every change, so a legend knows when to write itself again.</summary>
    public static int Version => S.version;

    /// <summary>Every action, in the order they were defined (the order of the Controls page).</summary>
    public static IReadOnlyList<KeyAction> Actions
    {
        get { lock (s_lock) return s_actions.ToArray(); }
    }

    /// <summary>Adds an action once; a second definition of the same name keeps the first.</summary>
    public static void Define(string name, string label, KeyCode primary, KeyCode secondary = KeyCode.None)
    {
        lock (s_lock)
        {
            if (s_actions.Exists(a => a.Name == name)) return;
            s_actions.Add(new KeyAction(name, label, primary, secondary));
        }
    }

    public static KeyAction? Find(string name)
    {
        lock (s_lock) return s_actions.Find(a => a.Name == name);
    }

    /// <summary>Keys no action may take: Esc cancels and closes, F11 and F12 belong to the window, mouse buttons to the pointer.</summary>
    public static bool IsReserved(KeyCode k) => k is KeyCode.Escape or KeyCode.F11 or KeyCode.F12 or >= KeyCode.Mouse0 or < KeyCode.None;

    public static string StoreKey(string action, int slot) => KeyPrefix + action + slot;

    /// <summary>The key in a slot (0 or 1) of an action; None when the action is unknown or the slot empty.</summary>
    public static KeyCode Get(string action, int slot)
    {
        var keys = KeysOf(action);
        return keys is not null && slot is 0 or 1 ? keys[slot] : KeyCode.None;
    }

    /// <summary>
    /// While true no action reads as held or pressed: a screen that takes keys for itself (a key being rebound,
    /// a settings page) keeps them from driving the game under it.
    /// </summary>
    public static bool Suspended { get => S.suspended; set => S.suspended = value; }

    /// <summary>Held in this frame, by either slot.</summary>
    public static bool Held(string action) => Any(action, Input.State.GetKey);

    /// <summary>Went down in this frame, by either slot.</summary>
    public static bool Down(string action) => Any(action, Input.State.GetKeyDown);

    private static bool Any(string action, Func<KeyCode, bool> test)
    {
        var keys = KeysOf(action);
        if (S.suspended) return false;
        return keys is not null && ((keys[0] != KeyCode.None && test(keys[0])) || (keys[1] != KeyCode.None && test(keys[1])));
    }

    /// <summary>The action that holds a key, or null.</summary>
    public static string? ActionOf(KeyCode key, out int slot)
    {
        slot = -1;
        if (key == KeyCode.None) return null;
        foreach (var a in Actions)
        {
            var keys = KeysOf(a.Name)!;
            for (int i = 0; i < 2; i++)
                if (keys[i] == key) { slot = i; return a.Name; }
        }
        return null;
    }

    /// <summary>
    /// Puts a key into a slot and stores it. Refused with a message the player can read: an unknown action or
    /// slot, a reserved key, or a key another slot holds. None empties the slot. Rebinding a slot to the key it
    /// already holds is accepted and changes nothing.
    /// </summary>
    public static bool TryRebind(string action, int slot, KeyCode key, out string message)
    {
        var keys = KeysOf(action);
        if (keys is null || slot is not (0 or 1))
        {
            message = $"No such control: {action}";
            return false;
        }
        if (key != KeyCode.None && IsReserved(key))
        {
            message = $"{KeyName(key)} cannot be bound";
            return false;
        }
        var holder = ActionOf(key, out int holderSlot);
        if (holder is not null && !(holder == action && holderSlot == slot))
        {
            message = $"{KeyName(key)} is already used for {Find(holder)!.Label}";
            return false;
        }
        keys[slot] = key;
        PlayerPrefs.SetInt(StoreKey(action, slot), (int)key);
        S.version++;
        message = key == KeyCode.None ? $"{Find(action)!.Label}: slot cleared" : $"{Find(action)!.Label}: {KeyName(key)}";
        return true;
    }

    /// <summary>Every action back to its defaults (stored as such).</summary>
    public static void ResetAll()
    {
        foreach (var a in Actions)
        {
            var keys = KeysOf(a.Name)!;
            keys[0] = a.DefaultPrimary;
            keys[1] = a.DefaultSecondary;
            PlayerPrefs.SetInt(StoreKey(a.Name, 0), (int)keys[0]);
            PlayerPrefs.SetInt(StoreKey(a.Name, 1), (int)keys[1]);
        }
        S.version++;
    }

    /// <summary>The keys of an action as shown in a legend: "W / Up", or "-" when none.</summary>
    public static string Describe(string action)
    {
        var a = Get(action, 0);
        var b = Get(action, 1);
        if (a == KeyCode.None && b == KeyCode.None) return "-";
        if (a == KeyCode.None || b == KeyCode.None) return KeyName(a == KeyCode.None ? b : a);
        return KeyName(a) + " / " + KeyName(b);
    }

    public static string KeyName(KeyCode k) => k switch
    {
        KeyCode.None => "-",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.LeftShift => "L-Shift",
        KeyCode.RightShift => "R-Shift",
        KeyCode.LeftControl => "L-Ctrl",
        KeyCode.RightControl => "R-Ctrl",
        KeyCode.LeftAlt => "L-Alt",
        KeyCode.RightAlt => "R-Alt",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>
    /// The slots of an action in this world, read from the store on first use. A stored code that is not a key
    /// or is reserved falls back to the default.
    /// </summary>
    private static KeyCode[]? KeysOf(string action)
    {
        var s = S;
        if (s.keys.TryGetValue(action, out var keys)) return keys;
        if (Find(action) is null) return null;
        foreach (var a in Actions)
        {
            if (s.keys.ContainsKey(a.Name)) continue;
            var slots = new[] { a.DefaultPrimary, a.DefaultSecondary };
            for (int i = 0; i < 2; i++)
            {
                var key = StoreKey(a.Name, i);
                if (!PlayerPrefs.HasKey(key)) continue;
                var stored = (KeyCode)PlayerPrefs.GetInt(key, (int)slots[i]);
                bool valid = Enum.IsDefined(stored) && stored != KeyCode.Count && (stored == KeyCode.None || !IsReserved(stored));
                if (valid) slots[i] = stored;
                else Debug.LogWarning($"Key bindings: stored key {(int)stored} for {a.Name} is not usable; default kept");
            }
            s.keys[a.Name] = slots;
        }
        return s.keys.TryGetValue(action, out keys) ? keys : null;
    }
}
