/*
 * Assembles the aeroplane's visible model from simple meshes, all under one "Shell" child. Build
 * calls Shell after adding the colliders, which are separate objects with their own sizes, so a
 * part moved here does not move what the aeroplane collides with. Heights count from the bottom of
 * the wheels, the nose points along +z and the left side is -x. Strut and Wheel cover the pieces
 * that need a turn or come in pairs.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

using static Sandlot.Game.Content.Vehicles.VehicleParts;

namespace Sandlot.Game.Content.Vehicles;

/// <summary>What the aeroplane looks like: fuselage, high wing on struts, tail, cowling and propeller, the gear.</summary>
public static partial class AeroplaneTemplate
{
    private static readonly Material s_paint = new("Plane Paint", new Color(0.93f, 0.93f, 0.90f));
    private static readonly Material s_stripe = new("Plane Stripe", new Color(0.14f, 0.36f, 0.72f));
    private static readonly Material s_glass = new("Plane Glass", new Color(0.22f, 0.36f, 0.48f));
    private static readonly Material s_metal = new("Plane Metal", new Color(0.30f, 0.31f, 0.33f));
    private static readonly Material s_rubber = new("Plane Rubber", new Color(0.08f, 0.08f, 0.09f));
    /// <summary>
    /// Red on the left and green on the right, as on real aircraft.
    /// </summary>
    private static readonly Material s_wingTipL = new("Plane Light L", new Color(0.85f, 0.10f, 0.10f));
    private static readonly Material s_wingTipR = new("Plane Light R", new Color(0.10f, 0.75f, 0.20f));

    private static void Shell(SceneObject root)
    {
        var shell = new SceneObject(root.World, "Shell", root.Transform);
        Part(shell, "Cabin", Mesh.Box, s_paint, new Vector3(0f, 1.4f, 0.6f), new Vector3(1.2f, 1.3f, 2.8f));
        // Spans z from -3.5 to -0.7 and the cabin begins at -0.8, so the two overlap by 0.1 and
        // leave no gap.
        Part(shell, "Tail Cone", Mesh.Box, s_paint, new Vector3(0f, 1.5f, -2.1f), new Vector3(0.8f, 0.8f, 2.8f));
        Part(shell, "Stripe", Mesh.Box, s_stripe, new Vector3(0f, 1.15f, -0.4f), new Vector3(1.22f, 0.16f, 4.6f));
        Part(shell, "Windscreen", Mesh.Box, s_glass, new Vector3(0f, 1.75f, 1.75f), new Vector3(1.1f, 0.5f, 0.5f));
        // The cabin's side is at 0.6 and the pane reaches 0.63, so 0.03 of the glass stands proud
        // of the wall.
        Part(shell, "Window L", Mesh.Box, s_glass, new Vector3(-0.61f, 1.7f, 0.7f), new Vector3(0.04f, 0.5f, 1.4f));
        Part(shell, "Window R", Mesh.Box, s_glass, new Vector3(0.61f, 1.7f, 0.7f), new Vector3(0.04f, 0.5f, 1.4f));
        Part(shell, "Cowling", Mesh.Box, s_stripe, new Vector3(0f, 1.3f, 2.5f), new Vector3(1.1f, 1.05f, 1f));
        // The cylinder mesh stands upright, so a quarter turn about x points it forwards.
        Part(shell, "Spinner", Mesh.Cylinder, s_metal, new Vector3(0f, 1.3f, 3.1f), new Vector3(0.36f, 0.3f, 0.36f)).Transform.LocalRotation = MathEx.Euler(90f, 0f, 0f);
        // Two units long about a hub at 1.3, so the lower tip clears the ground by 0.3.
        Part(shell, "Blade V", Mesh.Box, s_metal, new Vector3(0f, 1.3f, 3.2f), new Vector3(0.14f, 2f, 0.05f));
        Part(shell, "Blade H", Mesh.Box, s_metal, new Vector3(0f, 1.3f, 3.2f), new Vector3(2f, 0.14f, 0.05f));

        // Same size and place as the wing collider in Build; change both together, and check
        // SpawnReach if the span grows.
        Part(shell, "Wing", Mesh.Box, s_paint, new Vector3(0f, 2.05f, 0.5f), new Vector3(10.4f, 0.16f, 1.7f));
        // Raised by 0.01 so that it shows above the wing without breaking through its underside.
        Part(shell, "Wing Stripe", Mesh.Box, s_stripe, new Vector3(0f, 2.06f, -0.2f), new Vector3(10.42f, 0.17f, 0.24f));
        Part(shell, "Tip L", Mesh.Box, s_wingTipL, new Vector3(-5.22f, 2.05f, 0.5f), new Vector3(0.06f, 0.18f, 0.4f));
        Part(shell, "Tip R", Mesh.Box, s_wingTipR, new Vector3(5.22f, 2.05f, 0.5f), new Vector3(0.06f, 0.18f, 0.4f));
        Strut(shell, "Strut L", -1f);
        Strut(shell, "Strut R", 1f);

        Part(shell, "Tailplane", Mesh.Box, s_paint, new Vector3(0f, 1.5f, -3.5f), new Vector3(3.6f, 0.12f, 1f));
        Part(shell, "Fin", Mesh.Box, s_stripe, new Vector3(0f, 2.2f, -3.55f), new Vector3(0.12f, 1.3f, 1f));

        // The wheel centres repeat the gear pads' positions in Build. A height of GearRadius puts
        // the tyres' lowest point at 0, level with the root.
        Wheel(shell, "Nose Wheel", new Vector3(0f, GearRadius, 2.4f), 1.05f);
        Wheel(shell, "Wheel L", new Vector3(-1.3f, GearRadius, -0.2f), 0.9f);
        Wheel(shell, "Wheel R", new Vector3(1.3f, GearRadius, -0.2f), 0.9f);
        Part(shell, "Axle", Mesh.Box, s_metal, new Vector3(0f, 0.55f, -0.2f), new Vector3(2.6f, 0.08f, 0.12f));
    }

    /// <summary>A strut from the cabin floor up to the wing, leaning outwards.</summary>
    private static void Strut(SceneObject shell, string name, float side)
    {
        // A side of -1 or 1 flips both the offset and the tilt, making the two struts mirror
        // images.
        var strut = Part(shell, name, Mesh.Box, s_metal, new Vector3(side * 1.7f, 1.45f, 0.5f), new Vector3(0.07f, 1.5f, 0.12f));
        strut.Transform.LocalRotation = MathEx.Euler(0f, 0f, side * 62f);
    }

    /// <summary>A tyre on its gear leg, axle along x.</summary>
    private static void Wheel(SceneObject shell, string name, Vector3 at, float legHeight)
    {
        var sideways = MathEx.Euler(0f, 0f, 90f);
        var diameter = GearRadius * 2f;
        // Scale follows the mesh's own axes, so after the turn 0.2 is the tyre's width along x and
        // the diameter, 0.6, is its height and length.
        Part(shell, name, Mesh.Cylinder, s_rubber, at, new Vector3(diameter, 0.2f, diameter)).Transform.LocalRotation = sideways;
        // Raised by half its length so that the leg starts at the wheel's centre: the nose leg
        // runs from 0.3 to 1.35, ending inside the cowling.
        Part(shell, name + " Leg", Mesh.Box, s_metal, at + new Vector3(0f, legHeight / 2f, 0f), new Vector3(0.08f, legHeight, 0.08f));
    }
}
