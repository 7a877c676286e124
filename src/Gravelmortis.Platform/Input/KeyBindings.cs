using Gravelmortis.Platform.Storage;

namespace Gravelmortis.Platform.Input;

/// <summary>
/// The player's bindings of the named buttons and move keys, over the defaults in <see cref="InputBindings"/>.
/// A binding is a control code: a key name ("R"), a mouse button ("Mouse0"), a pad button ("PadX") or,
/// for the move keys, "Move" + direction. Changes persist in the prefs store; conflicts are reported, not
/// resolved, since menus and play share some controls on purpose.
/// </summary>
public static class KeyBindings
{
    public const string PrefsPrefix = "Bind_";
    public const string PadPrefix = "Pad";
    public const string DeadZoneKey = "PadDeadZone";
    public const string PadLookKey = "PadLookSensitivity";
    public const float DefaultDeadZone = 0.2f;

    /// <summary>The move keys as bindable actions: the axis and side each one drives.</summary>
    public static readonly IReadOnlyDictionary<string, (string Axis, bool Positive)> MoveActions = new Dictionary<string, (string, bool)>
    {
        ["MoveForward"] = ("Vertical", true),
        ["MoveBack"] = ("Vertical", false),
        ["MoveLeft"] = ("Horizontal", false),
        ["MoveRight"] = ("Horizontal", true),
    };

    /// <summary>Pad buttons of the named buttons, added to the keyboard defaults.</summary>
    static readonly Dictionary<string, PadButton> PadDefaults = new()
    {
        ["Fire1"] = PadButton.RightTrigger,
        ["Fire2"] = PadButton.LeftTrigger,
        ["Jump"] = PadButton.A,
        ["Reload"] = PadButton.X,
        ["ChangeWeapon"] = PadButton.Y,
        ["Grenade"] = PadButton.RightBumper,
        ["Kick"] = PadButton.B,
        ["Sprint"] = PadButton.LeftStick,
        ["Perks"] = PadButton.LeftBumper,
        ["Cancel"] = PadButton.Start,
        ["Submit"] = PadButton.A,
        ["Help"] = PadButton.Back,
        ["Camera"] = PadButton.RightStick,
        ["Medkit"] = PadButton.DPadUp,
        ["Results"] = PadButton.DPadDown,
    };

    static Dictionary<string, string[]>? buttonDefaults;
    static Dictionary<string, (Key[] Negative, Key[] Positive)>? axisDefaults;

    /// <summary>Share of a stick's travel that reads as rest.</summary>
    public static float DeadZone { get; private set; } = DefaultDeadZone;
    /// <summary>Multiplier of the right stick's turning speed.</summary>
    public static float PadLookSensitivity { get; private set; } = 1f;

    /// <summary>Counts changes of the bindings, so prompts know when to be written again.</summary>
    public static int Revision { get; private set; }

    /// <summary>Every bindable action: the move keys, then the named buttons.</summary>
    public static IEnumerable<string> Actions => MoveActions.Keys.Concat(InputBindings.Buttons.Keys);

    /// <summary>Puts the defaults back, then applies what the prefs store holds.</summary>
    public static void Load()
    {
        RestoreDefaults();
        foreach (var action in Actions.ToList())
        {
            var stored = PrefsStore.GetString(PrefsPrefix + action, "");
            if (stored.Length == 0) continue;
            var codes = stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(c => IsValid(action, c)).ToArray();
            Apply(action, codes);
        }
        DeadZone = Sane(PrefsStore.GetFloat(DeadZoneKey, DefaultDeadZone), 0f, 0.9f, DefaultDeadZone);
        PadLookSensitivity = Sane(PrefsStore.GetFloat(PadLookKey, 1f), 0.1f, 5f, 1f);
    }

    /// <summary>The controls bound to an action now.</summary>
    public static IReadOnlyList<string> Of(string action)
    {
        EnsureDefaults();
        if (MoveActions.TryGetValue(action, out var move))
        {
            var axis = InputBindings.KeyAxes[move.Axis];
            return (move.Positive ? axis.Positive : axis.Negative).Select(k => k.ToString()).ToArray();
        }
        return InputBindings.Buttons.TryGetValue(action, out var codes) ? codes : [];
    }

    /// <summary>
    /// Binds <paramref name="code"/> to the action in place of its first control of the same kind (keyboard
    /// and mouse, or pad), stores it and returns the other actions that use the same control.
    /// </summary>
    public static IReadOnlyList<string> Rebind(string action, string code)
    {
        EnsureDefaults();
        if (!Actions.Contains(action)) throw new ArgumentException("no action named \"" + action + "\"", nameof(action));
        if (!IsValid(action, code)) throw new ArgumentException("\"" + code + "\" cannot be bound to " + action, nameof(code));
        var codes = Of(action).ToList();
        var slot = codes.FindIndex(c => IsPad(c) == IsPad(code));
        if (slot >= 0) codes[slot] = code;
        else codes.Insert(IsPad(code) ? codes.Count : 0, code);
        Apply(action, codes.Distinct().ToArray());
        PrefsStore.SetString(PrefsPrefix + action, string.Join(",", Of(action)));
        PrefsStore.Save();
        return ConflictsOf(action, code);
    }

    /// <summary>The other actions bound to the same control.</summary>
    public static IReadOnlyList<string> ConflictsOf(string action, string code) =>
        Actions.Where(a => a != action && Of(a).Contains(code)).ToList();

    /// <summary>Every binding back to the defaults, stored.</summary>
    public static void ResetToDefaults()
    {
        foreach (var action in Actions.ToList()) PrefsStore.DeleteKey(PrefsPrefix + action);
        PrefsStore.Save();
        RestoreDefaults();
    }

    public static void SetDeadZone(float value)
    {
        DeadZone = Sane(value, 0f, 0.9f, DefaultDeadZone);
        PrefsStore.SetFloat(DeadZoneKey, DeadZone);
    }

    public static void SetPadLookSensitivity(float value)
    {
        PadLookSensitivity = Sane(value, 0.1f, 5f, 1f);
        PrefsStore.SetFloat(PadLookKey, PadLookSensitivity);
    }

    /// <summary>The first control pressed this frame, as a binding code: a key, a mouse button or a pad button.</summary>
    public static string? PressedThisFrame()
    {
        var state = Input.State;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && state.WasPressed(key)) return key.ToString();
        for (var button = 0; button < 3; button++)
            if (state.WasButtonPressed(button)) return "Mouse" + button;
        foreach (var pad in Enum.GetValues<PadButton>())
            if (state.WasPadPressed(pad)) return PadPrefix + pad;
        return null;
    }

    /// <summary>How a prompt names the action's control on the device in use: "R", "LMB", "Pad X".</summary>
    public static string Prompt(string action) => Prompt(action, Input.ActiveDevice);

    public static string Prompt(string action, InputDevice device)
    {
        var codes = Of(action);
        var wanted = codes.FirstOrDefault(c => IsPad(c) == (device == InputDevice.Gamepad)) ?? codes.FirstOrDefault();
        return wanted == null ? "—" : DisplayName(wanted);
    }

    public static string DisplayName(string code) => code switch
    {
        "Mouse0" => "LMB",
        "Mouse1" => "RMB",
        "Mouse2" => "MMB",
        "LeftShift" or "RightShift" => "Shift",
        "LeftControl" or "RightControl" => "Ctrl",
        "LeftAlt" or "RightAlt" => "Alt",
        "UpArrow" => "Up",
        "DownArrow" => "Down",
        "LeftArrow" => "Left",
        "RightArrow" => "Right",
        _ when code.StartsWith("Alpha", StringComparison.Ordinal) => code[5..],
        _ when IsPad(code) => "Pad " + PadName(Enum.Parse<PadButton>(code[PadPrefix.Length..])),
        _ => code,
    };

    static string PadName(PadButton button) => button switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DPadUp => "Up",
        PadButton.DPadDown => "Down",
        PadButton.DPadLeft => "Left",
        PadButton.DPadRight => "Right",
        _ => button.ToString(),
    };

    public static bool IsPad(string code) => code.StartsWith(PadPrefix, StringComparison.Ordinal) && Enum.TryParse<PadButton>(code.AsSpan(PadPrefix.Length), out _);

    static bool IsMouse(string code) => code is "Mouse0" or "Mouse1" or "Mouse2";

    static bool IsKey(string code) => Enum.TryParse<Key>(code, out var key) && key != Key.None && !int.TryParse(code, out _);

    /// <summary>Move keys take keys only; buttons take keys, mouse buttons and pad buttons.</summary>
    static bool IsValid(string action, string code) =>
        MoveActions.ContainsKey(action) ? IsKey(code) : IsKey(code) || IsMouse(code) || IsPad(code);

    static void Apply(string action, string[] codes)
    {
        Revision++;
        if (MoveActions.TryGetValue(action, out var move))
        {
            var axis = InputBindings.KeyAxes[move.Axis];
            var keys = codes.Select(Enum.Parse<Key>).ToArray();
            InputBindings.KeyAxes[move.Axis] = move.Positive ? axis with { Positive = keys } : axis with { Negative = keys };
        }
        else InputBindings.Buttons[action] = codes;
    }

    static void EnsureDefaults()
    {
        if (buttonDefaults != null) return;
        buttonDefaults = InputBindings.Buttons.ToDictionary(
            p => p.Key,
            p => PadDefaults.TryGetValue(p.Key, out var pad) ? [.. p.Value, PadPrefix + pad] : p.Value.ToArray());
        axisDefaults = InputBindings.KeyAxes.ToDictionary(p => p.Key, p => (p.Value.Negative.ToArray(), p.Value.Positive.ToArray()));
    }

    static void RestoreDefaults()
    {
        EnsureDefaults();
        Revision++;
        foreach (var (action, codes) in buttonDefaults!) InputBindings.Buttons[action] = codes.ToArray();
        foreach (var (name, (negative, positive)) in axisDefaults!)
            InputBindings.KeyAxes[name] = InputBindings.KeyAxes[name] with { Negative = negative.ToArray(), Positive = positive.ToArray() };
        DeadZone = DefaultDeadZone;
        PadLookSensitivity = 1f;
    }

    static float Sane(float value, float min, float max, float fallback) => float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
