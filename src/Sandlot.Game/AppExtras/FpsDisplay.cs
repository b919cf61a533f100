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

    private string TextFor(float milliseconds, float fps)
    {
        Span<char> buffer = stackalloc char[64];
        if (!buffer.TryWrite(CultureInfo.InvariantCulture, s_format, out var written, milliseconds, fps))
        {
            return string.Format(CultureInfo.InvariantCulture, s_format, milliseconds, fps);
        }

        return _shown.Get(buffer[..written]);
    }
}
