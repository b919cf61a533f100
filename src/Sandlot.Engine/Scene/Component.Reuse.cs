namespace Sandlot.Engine.Scene;

/// <summary>The callbacks of a component whose object tree is kept and handed out again (a reusable template).</summary>
public abstract partial class Component
{
    /// <summary>
    /// Once, right after its template built the copy and before any other callback: keep what must be put back
    /// when the copy is reused (values the template set that play changes).
    /// </summary>
    protected internal virtual void OnRecordedForReuse()
    {
    }

    /// <summary>The copy was destroyed and is put away instead, switched off: let go of what lives outside it.</summary>
    protected internal virtual void OnParked()
    {
    }

    /// <summary>
    /// The copy is handed out again: put the runtime state back as the template built it. Its creation, enabling and
    /// first-active callbacks then run again as for a new copy.
    /// </summary>
    protected internal virtual void OnReused()
    {
    }
}
