using System.Globalization;
using System.Text;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.AppExtras;

/// <summary>The smoothed frame time and rate, written every <see cref="interval"/> seconds (not every frame, so no string a frame).</summary>
public sealed class FpsDisplay : Component
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    private const int MaxKept = 256;

    private static readonly CompositeFormat s_format = CompositeFormat.Parse(Format);

    public Text? text;

    public float interval = 0.5f;

    public float timer;

    public float deltaTime;

    // The texts already shown: a steady frame rate shows the same few over and over, so once they are all made
    // the display formats into a stack buffer and finds the string it made before.
    private readonly HashSet<string> _shown = new(StringComparer.Ordinal);

    protected override void OnCreated() => text = GetComponent<Text>();

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        deltaTime += (dt - deltaTime) * 0.1f;
        timer += dt;
        if (timer >= interval)
        {
            text!.Value = TextFor(deltaTime * 1000f, 1f / deltaTime);
            timer = 0f;
        }
    }

    private string TextFor(float milliseconds, float fps)
    {
        Span<char> buffer = stackalloc char[64];
        if (!buffer.TryWrite(CultureInfo.InvariantCulture, s_format, out var written, milliseconds, fps))
        {
            return string.Format(CultureInfo.InvariantCulture, s_format, milliseconds, fps);
        }

        var formatted = buffer[..written];
        var lookup = _shown.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(formatted, out var known))
        {
            return known;
        }

        if (_shown.Count >= MaxKept)
        {
            _shown.Clear();
        }

        var made = formatted.ToString();
        _shown.Add(made);
        return made;
    }
}
