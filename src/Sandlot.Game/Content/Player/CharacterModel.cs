/*
 * Builds the player's figure from scaled boxes and returns the CharacterPose that holds its
 * joints. Node makes the empty, unscaled joints, Part hangs a visible box on one, and Limb
 * combines both for an arm or a leg. Spine and legs hang from the hips, neck and arms from the
 * spine, so turning a joint carries along all that is below it.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Player;

namespace Sandlot.Game.Content.Player;

/// <summary>A low-poly figure of boxes and spheres; limbs hang from pivots at the shoulders and hips so a pose can swing them.</summary>
internal static class CharacterModel
{
    /// <summary>
    /// The materials are static and shared by all figures, so changing one at run time recolours
    /// every character.
    /// </summary>
    private static readonly Material s_skin = new("Character Skin", new Color(0.93f, 0.74f, 0.58f));
    private static readonly Material s_shirt = new("Character Shirt", new Color(0.20f, 0.45f, 0.78f));
    private static readonly Material s_trousers = new("Character Trousers", new Color(0.20f, 0.22f, 0.27f));
    private static readonly Material s_boots = new("Character Boots", new Color(0.30f, 0.20f, 0.12f));
    private static readonly Material s_hair = new("Character Hair", new Color(0.25f, 0.16f, 0.10f));

    public static CharacterPose Build(SceneObject root)
    {
        var model = new SceneObject(root.World, "Model", root.Transform);
        // Joint heights add up along the chain: hips at 0.95, spine at 1.00, neck at 1.62 and
        // shoulders at 1.56 above the root.
        var hips = Node(model, "Hips", new Vector3(0f, 0.95f, 0f));
        var spine = Node(hips, "Spine", new Vector3(0f, 0.05f, 0f));
        Part(spine, "Torso", Mesh.Box, s_shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.5f, 0.6f, 0.28f));
        var neck = Node(spine, "Neck", new Vector3(0f, 0.62f, 0f));
        Part(neck, "Head", Mesh.Box, s_skin, new Vector3(0f, 0.14f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        Part(neck, "Hair", Mesh.Box, s_hair, new Vector3(0f, 0.29f, -0.02f), new Vector3(0.32f, 0.08f, 0.32f));
        var leftArm = Limb(spine, "LeftArm", new Vector3(-0.33f, 0.56f, 0f), s_shirt, s_skin, 0.6f, 0.14f);
        var rightArm = Limb(spine, "RightArm", new Vector3(0.33f, 0.56f, 0f), s_shirt, s_skin, 0.6f, 0.14f);
        Part(hips, "Belt", Mesh.Box, s_trousers, new Vector3(0f, 0f, 0f), new Vector3(0.48f, 0.14f, 0.26f));
        // The leg pivots at 0.95 - 0.02 = 0.93 and is 0.9 long, so the boots end 0.03 above the
        // root's origin.
        var leftLeg = Limb(hips, "LeftLeg", new Vector3(-0.13f, -0.02f, 0f), s_trousers, s_boots, 0.9f, 0.18f);
        var rightLeg = Limb(hips, "RightLeg", new Vector3(0.13f, -0.02f, 0f), s_trousers, s_boots, 0.9f, 0.18f);

        // The pose sits on the root, beside the character's other components, while the joints it
        // refers to are below "Model".
        var pose = root.AddComponent<CharacterPose>();
        pose.model = model.Transform;
        pose.hips = hips;
        pose.spine = spine;
        pose.neck = neck;
        pose.leftArm = leftArm;
        pose.rightArm = rightArm;
        pose.leftLeg = leftLeg;
        pose.rightLeg = rightLeg;
        return pose;
    }

    private static Transform Node(SceneObject parent, string name, Vector3 position) => Node(parent.Transform, name, position);

    private static Transform Node(Transform parent, string name, Vector3 position)
    {
        var node = new SceneObject(parent.SceneObject.World, name, parent).Transform;
        node.LocalPosition = position;
        return node;
    }

    /// <summary>
    /// Scale is set on the box itself, which has no children, so it never distorts a joint or
    /// another part.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(parent.SceneObject.World, name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    /// <summary>A limb hanging down from its pivot: an upper part in one material and an end (hand or boot) in another.</summary>
    private static Transform Limb(Transform parent, string name, Vector3 pivot, Material upper, Material end, float length, float thickness)
    {
        var joint = Node(parent, name, pivot);
        // The upper box covers the first 84% of the length and the end box the remaining 16%. For
        // an arm of 0.6 they meet at -0.504 and the hand ends at -0.6. Each centre is the middle
        // of its stretch (0.42 and 0.92), so change centres and scales together.
        Part(joint, name + "Upper", Mesh.Box, upper, new Vector3(0f, -length * 0.42f, 0f), new Vector3(thickness, length * 0.84f, thickness));
        Part(joint, name + "End", Mesh.Box, end, new Vector3(0f, -length * 0.92f, 0.02f), new Vector3(thickness * 1.1f, length * 0.16f, thickness * 1.4f));
        return joint;
    }
}
