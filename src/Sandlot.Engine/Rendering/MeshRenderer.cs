using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's pose. A static renderer promises never to move: the backend merges
/// static geometry into a few large meshes per material, so moving one afterwards has no visible effect until
/// <see cref="RenderScene.InvalidateStatic"/> is called.
/// </summary>
public sealed class MeshRenderer : Component, ISceneSlot
{
    private bool _isStatic;
    private IInterpolatedPose? _poseSource;
    private Transform? _poseTransform;

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic != value)
            {
                _isStatic = value;
                if (IsActiveAndEnabled)
                {
                    World.Rendering.InvalidateStatic();
                }
            }
        }
    }

    public bool CastsShadows { get; set; } = true;

    private int _sceneSlot = -1;

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    /// <summary>Sets mesh and material in one call, for scene and template code.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }

    protected internal override void OnEnabled()
    {
        _poseSource = GetComponentInParent<IInterpolatedPose>();
        _poseTransform = (_poseSource as Component)?.Transform;
        World.Rendering.Add(this);
    }

    protected internal override void OnDisabled() => World.Rendering.Remove(this);

    /// <summary>The matrix to draw with (row-vector convention), between the last two physics steps when a body asks for it.</summary>
    public Matrix4x4 GetDrawMatrix(float stepInterpolation)
    {
        var world = Transform.LocalToWorldMatrix;
        if (_poseSource == null || _poseTransform == null || !_poseSource.InterpolatesPose)
        {
            return world;
        }

        _poseSource.GetInterpolatedPose(stepInterpolation, out var position, out var rotation);
        var bodyNow = Matrix4x4.CreateFromQuaternion(_poseTransform.Rotation) * Matrix4x4.CreateTranslation(_poseTransform.Position);
        var bodyDrawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(bodyNow, out var inverse) ? world * inverse * bodyDrawn : world;
    }
}
