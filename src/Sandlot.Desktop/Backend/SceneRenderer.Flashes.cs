using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>The frame's one short light on nearby surfaces, and the view's shake near blasts.</summary>
internal sealed partial class SceneRenderer
{
    private Vector4 _flashPosition;
    private Vector3 _flashColor;

    /// <summary>Of the flashes playing, the one that looks brightest from the camera lights the surfaces this frame.</summary>
    private void PickFlash(RenderScene scene, Vector3 eye)
    {
        LightFlash? best = null;
        var bestScore = 0f;
        for (var i = 0; i < scene.Flashes.Count; i++)
        {
            var flash = scene.Flashes[i];
            var brightness = flash.Brightness;
            if (brightness <= 0f)
            {
                continue;
            }

            var distance = Vector3.Distance(flash.Position, eye);
            var score = brightness * flash.Range / (flash.Range + distance);
            if (score > bestScore)
            {
                bestScore = score;
                best = flash;
            }
        }

        if (best == null)
        {
            _flashPosition = new Vector4(0f, -1e6f, 0f, 0.001f);
            _flashColor = Vector3.Zero;
            return;
        }

        var p = GlSpace.Mirror(best.Position);
        _flashPosition = new Vector4(p, best.Range);
        _flashColor = GlSpace.ToVector(best.Color) * best.Brightness;
    }

    /// <summary>
    /// How far the view is thrown this frame by blasts near the camera: a quick wobble on three axes that dies with
    /// them, narrowed with the field of view so a scope does not magnify it.
    /// </summary>
    private static Vector3 ShakeOffset(RenderScene scene, Camera camera, float time)
    {
        var eye = camera.Transform.Position;
        var amount = 0f;
        for (var i = 0; i < scene.Flashes.Count; i++)
        {
            amount += scene.Flashes[i].ShakeAt(eye);
        }

        if (amount <= 0f)
        {
            return Vector3.Zero;
        }

        amount = MathF.Min(amount, 0.6f) * (camera.FieldOfView / 60f);
        var wobble = new Vector3(MathF.Sin(time * 61f), MathF.Sin((time * 53f) + 1.3f), MathF.Sin((time * 71f) + 2.1f));
        return wobble * amount;
    }
}
