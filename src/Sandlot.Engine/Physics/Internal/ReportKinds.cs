/*
 * Bit flags, so ListenersOf can OR together the kinds found on two objects.
 */
namespace Sandlot.Engine.Physics.Internal;

[Flags]
internal enum ReportKinds
{
    None = 0,
    Trigger = 1,
    Collision = 2,
}
