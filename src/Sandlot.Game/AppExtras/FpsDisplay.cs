using System.Globalization;
using System.Text;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Util;

namespace Sandlot.Game.AppExtras;

/// <summary>The smoothed frame time and rate, written every <see cref="interval"/> seconds (not every frame, so no string a frame).</summary>
public sealed class FpsDisplay : Component
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";

    private static readonly CompositeFormat s_format = CompositeFormat.Parse(Format);

    public Text? text;

    public float interval = 0.5f;

    public float timer;

    public float deltaTime;

    // A steady frame rate shows the same few texts over and over: once they are made, none is made again.
    private readonly ShownTexts _shown = new();

    protected override void OnCreated() => text = GetComponent<Text>();

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        deltaTime += (dt - deltaTime) * 0.1f;
        timer += dt;
        if (timer >= interval)
        {
            if (!Platform.GameSettings.Of(World).ShowFrameTime)
            {
                // The player turned the counter off in the settings.
                text!.Value = string.Empty;
                timer = 0f;
                return;
            }

            text!.Value = TextFor(deltaTime * 1000f, 1f / deltaTime);
            timer = 0f;
        }
    }

    // Formatted piece by piece: a float through a composite format or an interpolated handler allocates its format
    // on every call; the number's own TryFormat does not.
    private string TextFor(float milliseconds, float fps)
    {
        Span<char> buffer = stackalloc char[64];
        var culture = CultureInfo.InvariantCulture;
        if (milliseconds.TryFormat(buffer, out var n, "0.0", culture)
            && " ms (".TryCopyTo(buffer[n..])
            && fps.TryFormat(buffer[(n + 5)..], out var m, "0.", culture)
            && " fps)".TryCopyTo(buffer[(n + 5 + m)..]))
        {
            return _shown.Get(buffer[..(n + 5 + m + 5)]);
        }

        return string.Format(culture, s_format, milliseconds, fps);
    }
}
