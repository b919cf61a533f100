using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>What static geometry must share to be merged into one chunk of a ground cell: everything but its colour.</summary>
internal readonly record struct StaticChunkKind(Texture? Texture, bool Lit, bool Transparent, int CellX, int CellZ);
