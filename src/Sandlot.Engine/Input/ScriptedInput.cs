using System.Globalization;
using System.Numerics;

namespace Sandlot.Engine.Input;

/// <summary>
/// A timeline of input changes by frame number, for tests and unattended runs. As text, one change per line:
/// <c>frame axis NAME VALUE</c>, <c>frame press NAME</c>, <c>frame release NAME</c>, <c>frame key KEY down|up</c>,
/// <c>frame pointer X Y [down|up]</c>, <c>frame type TEXT</c>; names may hold spaces ("Mouse Y"); blank lines and
/// lines starting with # are skipped.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<Action<InputLayer>>> _timeline = [];

    public ScriptedInput At(int frame, Action<InputLayer> change)
    {
        if (!_timeline.TryGetValue(frame, out var list))
        {
            list = [];
            _timeline[frame] = list;
        }

        list.Add(change);
        return this;
    }

    public ScriptedInput Axis(int frame, string name, float value) => At(frame, i => i.SetAxis(name, value));

    public ScriptedInput Press(int frame, string name) => At(frame, i => i.PressButton(name));

    public ScriptedInput Release(int frame, string name) => At(frame, i => i.ReleaseButton(name));

    /// <summary>Holds a button from one frame up to (not including) another.</summary>
    public ScriptedInput Hold(int fromFrame, int untilFrame, string name) => Press(fromFrame, name).Release(untilFrame, name);

    public ScriptedInput KeyDown(int frame, Key key) => At(frame, i => i.SetKey(key, true));

    public ScriptedInput KeyUp(int frame, Key key) => At(frame, i => i.SetKey(key, false));

    public ScriptedInput Pointer(int frame, Vector2 position, bool? held = null) => At(frame, i =>
    {
        i.PointerPosition = position;
        if (held.HasValue)
        {
            i.SetPointerButton(0, held.Value);
        }
    });

    public void Apply(InputLayer input, int frame, float time)
    {
        if (_timeline.TryGetValue(frame, out var changes))
        {
            foreach (var change in changes)
            {
                change(input);
            }
        }
    }

    /// <summary>Reads a timeline; a line it cannot read is reported with its number.</summary>
    public static ScriptedInput Parse(string text)
    {
        var script = new ScriptedInput();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw new FormatException($"Input script line {n + 1}: expected \"frame action ...\", got \"{line}\"");
            }

            switch (parts[1])
            {
                case "axis" when parts.Length >= 4 && float.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value):
                    script.Axis(frame, string.Join(' ', parts[2..^1]), value);
                    break;
                case "press":
                    script.Press(frame, string.Join(' ', parts[2..]));
                    break;
                case "release":
                    script.Release(frame, string.Join(' ', parts[2..]));
                    break;
                case "type":
                    var typed = line[(line.IndexOf("type", StringComparison.Ordinal) + 5)..];
                    script.At(frame, i => i.TypedText += typed);
                    break;
                // Enum.TryParse takes any number too; only named keys are real keys.
                case "key" when parts.Length == 4 && Enum.TryParse<Key>(parts[2], ignoreCase: true, out var key) && Enum.IsDefined(key)
                    && !char.IsAsciiDigit(parts[2][0]) && parts[2][0] != '-' && parts[3] is "down" or "up":
                    script.At(frame, i => i.SetKey(key, parts[3] == "down"));
                    break;
                case "pointer" when (parts.Length == 4 || (parts.Length == 5 && parts[4] is "down" or "up"))
                    && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y):
                    bool? held = parts.Length > 4 ? parts[4] == "down" : null;
                    script.Pointer(frame, new Vector2(x, y), held);
                    break;
                default:
                    throw new FormatException($"Input script line {n + 1}: cannot read \"{line}\"");
            }
        }

        return script;
    }
}
