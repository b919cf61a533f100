using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// A perspective view along its object's forward axis (+Z). Viewport points run 0..1 from the bottom-left corner of
/// the screen; screen points are pixels from the top-left corner, like the pointer. Both work headless, using the
/// screen size in <see cref="RenderScene.ScreenWidth"/> and <see cref="RenderScene.ScreenHeight"/>.
/// </summary>
public sealed class Camera : Component, ISceneSlot
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>The enabled camera on an active object tagged "MainCamera" in the current world, or null.</summary>
    public static Camera? Main => World.CurrentOrNull?.Rendering.MainCamera;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Among cameras that may show the scene, the higher depth wins when there is no main camera.</summary>
    public float Depth { get; set; }

    private int _sceneSlot = -1;

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => World.Rendering.ScreenHeight <= 0 ? 1f : (float)World.Rendering.ScreenWidth / World.Rendering.ScreenHeight;

    public Frustum Frustum => new(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClip, FarClip);

    protected internal override void OnEnabled() => World.Rendering.Add(this);

    protected internal override void OnDisabled() => World.Rendering.Remove(this);

    /// <summary>A ray from the near plane through a viewport point (0..1 from the bottom-left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(((2f * viewport.X) - 1f) * tanY * Aspect, ((2f * viewport.Y) - 1f) * tanY, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + (direction * NearClip), direction);
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    /// <summary>A ray through a screen pixel (from the top-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Viewport x and y of a world point, and its distance in front of the camera along the forward axis as z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tanY = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var depth = local.Z;
        // Points behind the camera keep a mirrored position, so callers must check z > 0.
        var safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var x = local.X / (safe * tanY * Aspect);
        var y = local.Y / (safe * tanY);
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, depth);
    }

    /// <summary>Screen pixel (from the top-left corner) of a world point, with its depth in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * World.Rendering.ScreenWidth, (1f - v.Y) * World.Rendering.ScreenHeight, v.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen) =>
        new(screen.X / Math.Max(1, World.Rendering.ScreenWidth), 1f - (screen.Y / Math.Max(1, World.Rendering.ScreenHeight)));
}
