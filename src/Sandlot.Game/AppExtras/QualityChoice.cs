using Sandlot.Engine.Scene;

namespace Sandlot.Game.AppExtras;

/// <summary>
/// Who decides the graphics quality: the program when it was started with a fixed level, else the player once
/// they picked one in the menu (kept in the store), else the automatic choice by memory.
/// </summary>
public static class QualityChoice
{
    /// <summary>The store key holding the level the player picked last.</summary>
    public const string StoreKey = "QualityLevel";

    private static readonly WorldLocal<bool> s_fixedByProgram = new(false);

    public static bool IsFixedByProgram(World world) => s_fixedByProgram.Get(world);

    /// <summary>Keeps the level the program set (a command-line option) for this run; neither the store nor the automatic choice overrides it.</summary>
    public static void FixByProgram(World world) => s_fixedByProgram.Set(world, true);

    public static bool HasPlayerChoice(World world) => world.Store.HasKey(StoreKey);
}
