/*
 * Gives UI tests a world with one canvas and a scripted pointer and keyboard. The fixture
 * registers itself as an input source, so state set on Pointer, Held, Typed or KeysDown reaches
 * the world through Apply when a frame runs. Changing a property alone therefore has no effect
 * until Step is called; the helpers such as Press and TapKey do both.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

/// <summary>A world with one 1280x720 screen canvas and a pointer the test moves between frames.</summary>
internal sealed class UiFixture : IInputSource, IDisposable
{
    private readonly TestWorld _test = new();

    public UiFixture(int width = 1280, int height = 720)
    {
        World.Ui.SetScreenSize(width, height);
        World.Input.Sources.Add(this);
        Canvas = UiBuilder.Canvas(World, "Canvas");
    }

    public MemoryLogSink Log => _test.Log;

    public World World => _test.World;

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.SceneObject;

    public Vector2 Pointer { get; set; }

    public bool Held { get; set; }

    public string Typed { get; set; } = string.Empty;

    public List<Key> KeysDown { get; } = [];

    private static readonly Key[] s_allKeys = Enum.GetValues<Key>();

    public void Apply(InputLayer input, int frame, float time)
    {
        input.PointerPosition = Pointer;
        input.SetPointerButton(0, Held);
        input.TypedText = Typed;
        // Text is handed over once and then cleared, so it does not repeat in later frames.
        // Pointer, button and keys keep their state until the test changes them.
        Typed = string.Empty;
        foreach (var key in s_allKeys)
        {
            // Writes every key, held or not, so taking a key out of KeysDown releases it in the
            // next frame.
            input.SetKey(key, KeysDown.Contains(key));
        }
    }

    public void Step(int frames = 1) => _test.Step(frames);

    public void ExpectError(string fragment) => _test.ExpectError(fragment);

    public void Dispose() => _test.Dispose();

    public void MoveTo(float x, float y)
    {
        Pointer = new Vector2(x, y);
        Step();
    }

    public void Press(float x, float y)
    {
        // Position and button change before the same step, so a press at a new place has no
        // separate move frame before it.
        Pointer = new Vector2(x, y);
        Held = true;
        Step();
    }

    public void Release()
    {
        Held = false;
        Step();
    }

    public void ClickAt(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>
    /// Runs two frames, one with the key down and one with it up. Remove takes out a single entry,
    /// so a key the test already holds stays held.
    /// </summary>
    public void TapKey(Key key)
    {
        KeysDown.Add(key);
        Step();
        KeysDown.Remove(key);
        Step();
    }

    /// <summary>A fixed-size element with a visible image, placed by its top-left corner in canvas pixels.</summary>
    public Image Box(string name, float x, float y, float w, float h, SceneObject? parent = null)
    {
        var image = UiBuilder.Panel(parent ?? Root, name, Sandlot.Engine.Mathematics.Color.White);
        image.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return image;
    }

    /// <summary>
    /// Anchors and pivot at zero make x and y the distance from the parent's top-left corner.
    /// Returns the rectangle so the call can wrap its creation.
    /// </summary>
    public static UiRect At(UiRect rect, float x, float y, float w, float h)
    {
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rect;
    }
}
