/*
 * Bit flags, so one value can hold both listener kinds.
 */
namespace Sandlot.Engine.Physics;

[Flags]
internal enum ReportKinds
{
    None = 0,
    Trigger = 1,
    Collision = 2,
}
