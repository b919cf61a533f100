using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>What picks the shader and its texture for a draw; the colour travels with each instance instead.</summary>
internal readonly record struct ShadingKind(Texture? Texture, bool Lit, bool Transparent);
