namespace Sandlot.Engine.Rendering;

/// <summary>
/// Named quality levels, lowest first. Level 0 draws round blob shadows under moving things; higher levels draw
/// a sun shadow map of <see cref="ShadowMapSize"/> pixels.
/// </summary>
public sealed class QualitySettings
{
    private static readonly string[] s_names = ["Low", "Medium", "High"];
    private static readonly int[] s_shadowSizes = [0, 1024, 2048];

    public IReadOnlyList<string> Names => s_names;

    public int Level { get; private set; } = 1;

    /// <summary>Counts level changes so a backend knows when to rebuild what depends on the level.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the last change asked for expensive work (shadow maps, say) at once rather than lazily.</summary>
    public bool ApplyExpensiveChanges { get; private set; } = true;

    public int ShadowMapSize => s_shadowSizes[Level];

    public bool UsesShadowMap => ShadowMapSize > 0;

    /// <summary>Sets the level, clamped to the known levels.</summary>
    public void SetLevel(int level, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(level, 0, s_names.Length - 1);
        ApplyExpensiveChanges = applyExpensiveChanges;
        if (clamped != Level)
        {
            Level = clamped;
            Version++;
        }
    }
}
