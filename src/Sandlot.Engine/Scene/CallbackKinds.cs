namespace Sandlot.Engine.Scene;

/// <summary>Which per-step callbacks a component type overrides; only those are put on the world's call lists.</summary>
[Flags]
internal enum CallbackKinds
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AfterFrame = 4,
    Gui = 8,
}
