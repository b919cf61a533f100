namespace Sandlot.Engine.Scene;

/// <summary>
/// Spare copies of reusable templates, built ahead and put away: a destroy lands only at the end of its frame, so
/// a copy destroyed and replaced in one frame (a respawn) would otherwise find nothing kept and build anew.
/// </summary>
public sealed partial class World
{
    private readonly Dictionary<string, int> _spares = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps at least <paramref name="count"/> copies of a reusable template put away, topped up at the end of each
    /// frame, until the scene changes. A copy built ahead runs no callbacks until it is taken.
    /// </summary>
    public void KeepSpares(string template, int count)
    {
        if (!Templates.IsReusable(template))
        {
            Log.Error($"Spare copies of \"{template}\" not kept: the template is not reusable");
            return;
        }

        _spares[template] = Math.Max(0, count);
    }

    private void TopUpSpares()
    {
        if (_spares.Count == 0)
        {
            return;
        }

        foreach (var (template, count) in _spares)
        {
            while (ParkedCount(template) < count && BuildSpare(template))
            {
            }
        }
    }

    /// <summary>Builds a copy switched off, so none of its components is created, and puts it away as if destroyed.</summary>
    private bool BuildSpare(string template)
    {
        if (!Templates.TryGet(template, out var build))
        {
            return false;
        }

        using var scope = Enter();
        SceneObject root;
        using (BeginConstruction())
        {
            var firstConstructed = _constructed.Count;
            root = build(this);
            RecordForReuse(template, root, firstConstructed);
            root.Name = template + "(Clone)";
            root.ParkedRoot = true;
            root.SetActive(false);
        }

        var record = root.Reuse!;
        record.Fresh = true;
        foreach (var entry in record.Objects)
        {
            entry.Object.IsDestroyed = true;
        }

        _parked[template].Push(root);
        return true;
    }
}
