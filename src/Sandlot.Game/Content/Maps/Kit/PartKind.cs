namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>The primitive a map part is drawn with; each fills a unit box before scaling.</summary>
internal enum PartKind
{
    Box,
    Cylinder,
    Cone,
    Sphere,
}
