/*
 * Reads and writes parameter values by name or by index. Names are looked up and passed to the
 * index overloads, where Check compares range and type, so a wrong index reads as zero or false
 * and writes nothing. Bools and triggers share the flags array, and Version rises when a float or
 * bool changes or a trigger is set.
 */
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Reading an unknown name gives 0 and does not declare it, unlike SetFloat.
    /// </summary>
    public float GetFloat(string name) => _byName.TryGetValue(name, out var index) ? GetFloat(index) : 0f;

    public float GetFloat(int index) => Check(index, AnimatorParameterType.Float) ? _floats[index] : 0f;

    /// <summary>
    /// Resolve declares a missing name, and throws if the name already belongs to another type.
    /// </summary>
    public void SetFloat(string name, float value) => SetFloat(Resolve(name, AnimatorParameterType.Float), value);

    public void SetFloat(int index, float value)
    {
        // NaN and infinity are dropped, so the last finite value stays.
        if (!Check(index, AnimatorParameterType.Float) || !float.IsFinite(value))
        {
            return;
        }

        if (_floats[index] != value)
        {
            _floats[index] = value;
            Version++;
        }
    }

    /// <summary>Moves the parameter towards <paramref name="value"/>, reaching it in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloat(Resolve(name, AnimatorParameterType.Float), value, dampTime, deltaTime);

    public void SetFloat(int index, float value, float dampTime, float deltaTime)
    {
        if (!Check(index, AnimatorParameterType.Float))
        {
            return;
        }

        // No damping time means a jump to the target; the stored velocity is cleared so that a
        // later damped call starts from rest.
        if (dampTime <= 0f)
        {
            _velocities[index] = 0f;
            SetFloat(index, value);
            return;
        }

        var velocity = _velocities[index];
        var damped = MathEx.SmoothDamp(_floats[index], value, ref velocity, dampTime, deltaTime);
        _velocities[index] = velocity;
        // Goes through the plain setter, so Version rises only if the damped step changed the
        // value.
        SetFloat(index, damped);
    }

    public bool GetBool(string name) => _byName.TryGetValue(name, out var index) && GetBool(index);

    public bool GetBool(int index) => Check(index, AnimatorParameterType.Bool) && _flags[index];

    public void SetBool(string name, bool value) => SetBool(Resolve(name, AnimatorParameterType.Bool), value);

    public void SetBool(int index, bool value)
    {
        if (Check(index, AnimatorParameterType.Bool) && _flags[index] != value)
        {
            _flags[index] = value;
            Version++;
        }
    }

    public void SetTrigger(string name) => SetTrigger(Resolve(name, AnimatorParameterType.Trigger));

    public void SetTrigger(int index)
    {
        if (Check(index, AnimatorParameterType.Trigger))
        {
            _flags[index] = true;
            // Counts even when the trigger is already set: two sets before a read add 2 here but
            // give one true from ConsumeTrigger. The byte wraps from 255 to 0.
            _triggerCounts[index]++;
            Version++;
        }
    }

    public void ResetTrigger(string name)
    {
        if (_byName.TryGetValue(name, out var index))
        {
            ResetTrigger(index);
        }
    }

    public void ResetTrigger(int index)
    {
        if (Check(index, AnimatorParameterType.Trigger))
        {
            // Clears only the flag; the count and Version stay, as they do when a trigger is
            // consumed.
            _flags[index] = false;
        }
    }

    /// <summary>True if the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => _byName.TryGetValue(name, out var index) && IsTriggerSet(index);

    public bool IsTriggerSet(int index) => Check(index, AnimatorParameterType.Trigger) && _flags[index];

    /// <summary>Pose logic reads a trigger here: true once per <see cref="SetTrigger(string)"/>, and the trigger clears.</summary>
    public bool ConsumeTrigger(string name) => _byName.TryGetValue(name, out var index) && ConsumeTrigger(index);

    public bool ConsumeTrigger(int index)
    {
        if (!IsTriggerSet(index))
        {
            return false;
        }

        _flags[index] = false;
        return true;
    }

    /// <summary>How many times the trigger was set, wrapping at 256; lets a stream carry triggers without losing one.</summary>
    internal byte TriggerCount(int index) => Check(index, AnimatorParameterType.Trigger) ? _triggerCounts[index] : (byte)0;
}
