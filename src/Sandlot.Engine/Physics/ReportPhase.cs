namespace Sandlot.Engine.Physics;

/// <summary>Which of a trigger's or a collision's three reports is being delivered.</summary>
internal enum ReportPhase
{
    Enter,
    Stay,
    Leave,
}
