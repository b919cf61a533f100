namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// One row of the key map: the input name, what drives it (two slots a direction, either may be empty), and the
/// words the help overlay and the settings screen show. A mouse button or wheel bound to a game input counts only
/// while the pointer is locked, because an unlocked pointer works the on-screen controls instead.
/// </summary>
internal sealed class KeyBinding
{
    public const int SlotCount = 2;

    public KeyBinding(string name, BindingKind kind, Control[] positive, Control[] negative, string meaning, string? fixedControls = null, string? negativeMeaning = null, string? mirrorOf = null)
    {
        Name = name;
        Kind = kind;
        Meaning = meaning;
        NegativeMeaning = negativeMeaning ?? meaning;
        FixedControls = fixedControls;
        MirrorOf = mirrorOf;
        Positive = Fill(positive);
        Negative = kind == BindingKind.KeyAxis ? Fill(negative) : [];
    }

    public string Name { get; }

    public BindingKind Kind { get; }

    public string Meaning { get; }

    /// <summary>What the negative direction of a key axis does.</summary>
    public string NegativeMeaning { get; }

    /// <summary>The words for inputs no key drives (mouse look) and for raw keys.</summary>
    public string? FixedControls { get; }

    /// <summary>A binding that always has the same controls as another (the vehicles' fire follows fire).</summary>
    public string? MirrorOf { get; }

    /// <summary>The button's controls, or the positive direction of an axis.</summary>
    public Control[] Positive { get; }

    /// <summary>The negative direction of a key axis; empty otherwise.</summary>
    public Control[] Negative { get; }

    public bool Rebindable => MirrorOf == null && Kind is BindingKind.Button or BindingKind.KeyAxis;

    public Control[] Slots(int sign) => sign < 0 ? Negative : Positive;

    /// <summary>What drives this input, in words: "Space", "A / D, Left / Right" (negative / positive).</summary>
    public string Controls
    {
        get
        {
            if (FixedControls != null)
            {
                return FixedControls;
            }

            var words = new List<string>(SlotCount);
            for (var i = 0; i < SlotCount; i++)
            {
                if (Kind == BindingKind.KeyAxis)
                {
                    if (!Negative[i].IsNone || !Positive[i].IsNone)
                    {
                        words.Add($"{Shown(Negative[i])} / {Shown(Positive[i])}");
                    }
                }
                else if (!Positive[i].IsNone)
                {
                    words.Add(ControlNames.Shown(Positive[i]));
                }
            }

            return words.Count == 0 ? "(no key)" : string.Join(", ", words);
        }
    }

    private static string Shown(Control control) => control.IsNone ? "-" : ControlNames.Shown(control);

    private static Control[] Fill(Control[] controls)
    {
        var slots = new Control[SlotCount];
        for (var i = 0; i < Math.Min(SlotCount, controls.Length); i++)
        {
            slots[i] = controls[i];
        }

        return slots;
    }
}
