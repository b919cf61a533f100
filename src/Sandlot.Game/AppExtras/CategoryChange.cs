using Sandlot.Engine.Scene;

namespace Sandlot.Game.AppExtras;

/// <summary>Tabs: shows one object of <see cref="category"/> and hides the others.</summary>
public sealed class CategoryChange : Component
{
    public SceneObject[] category = [];

    public void ChangeCategory(int num)
    {
        // A button wired to a tab that is not there leaves the tabs as they are rather than hiding them all.
        if (num < 0 || num >= category.Length)
        {
            World.Log.Error($"There is no category {num}; {category.Length} are set on \"{Name}\"");
            return;
        }

        for (var n = 0; n < category.Length; n++)
        {
            category[n].SetActive(false);
        }

        category[num].SetActive(true);
    }
}
