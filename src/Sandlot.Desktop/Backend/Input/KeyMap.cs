namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// The live key map: the default bindings with the player's changes. No control drives two inputs (raw keys
/// aside); <see cref="TryAssign"/> refuses one that is in use and says which input has it.
/// </summary>
internal sealed class KeyMap
{
    private readonly List<KeyBinding> _bindings;

    public KeyMap() => _bindings = DefaultKeyMap.Create();

    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    /// <summary>Grows on every change, so screens showing the map know when to refresh.</summary>
    public int Version { get; private set; }

    public KeyBinding? Find(string name)
    {
        foreach (var binding in _bindings)
        {
            if (binding.Name == name)
            {
                return binding;
            }
        }

        return null;
    }

    /// <summary>The rebindable input and direction that uses <paramref name="control"/>, if any.</summary>
    public (KeyBinding Binding, int Sign)? UserOf(Control control)
    {
        if (control.IsNone)
        {
            return null;
        }

        foreach (var binding in _bindings)
        {
            if (!binding.Rebindable)
            {
                continue;
            }

            if (Array.IndexOf(binding.Positive, control) >= 0)
            {
                return (binding, 1);
            }

            if (Array.IndexOf(binding.Negative, control) >= 0)
            {
                return (binding, -1);
            }
        }

        return null;
    }

    /// <summary>Puts <paramref name="control"/> into a slot, unless another input has it; <paramref name="message"/> says what happened.</summary>
    public bool TryAssign(KeyBinding binding, int sign, int slot, Control control, out string message)
    {
        var slots = binding.Slots(sign);
        if (!binding.Rebindable || slot < 0 || slot >= slots.Length)
        {
            message = $"{binding.Name} cannot be changed.";
            return false;
        }

        if (UserOf(control) is { } user && !(user.Binding == binding && user.Sign == sign))
        {
            message = $"{ControlNames.Shown(control)} is already used by {RowName(user.Binding, user.Sign)}. Change that one first, or pick another key.";
            return false;
        }

        // Already in the other slot of the same row: move it here.
        var other = Array.IndexOf(slots, control);
        if (other >= 0 && other != slot)
        {
            slots[other] = Control.None;
        }

        slots[slot] = control;
        SyncMirrors();
        Version++;
        message = control.IsNone
            ? $"{RowName(binding, sign)} slot {slot + 1} is now empty."
            : $"{RowName(binding, sign)} is now on {ControlNames.Shown(control)}.";
        return true;
    }

    public void ResetToDefaults()
    {
        var defaults = DefaultKeyMap.Create();
        for (var i = 0; i < _bindings.Count; i++)
        {
            Array.Copy(defaults[i].Positive, _bindings[i].Positive, KeyBinding.SlotCount);
            Array.Copy(defaults[i].Negative, _bindings[i].Negative, defaults[i].Negative.Length);
        }

        Version++;
    }

    /// <summary>Takes every slot of <paramref name="other"/>, which has the same rows.</summary>
    public void CopyFrom(KeyMap other)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            Array.Copy(other._bindings[i].Positive, _bindings[i].Positive, KeyBinding.SlotCount);
            Array.Copy(other._bindings[i].Negative, _bindings[i].Negative, other._bindings[i].Negative.Length);
        }

        SyncMirrors();
        Version++;
    }

    /// <summary>Brings the mirrored rows up to date after slots were written directly (a loaded file).</summary>
    public void Reassign()
    {
        SyncMirrors();
        Version++;
    }

    /// <summary>"Jump", or "Horizontal +" for a direction of an axis.</summary>
    public static string RowName(KeyBinding binding, int sign) =>
        binding.Kind == BindingKind.KeyAxis ? binding.Name + (sign < 0 ? " -" : " +") : binding.Name;

    private void SyncMirrors()
    {
        foreach (var binding in _bindings)
        {
            if (binding.MirrorOf != null && Find(binding.MirrorOf) is { } source)
            {
                Array.Copy(source.Positive, binding.Positive, KeyBinding.SlotCount);
            }
        }
    }
}
