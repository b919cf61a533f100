using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>A world's retained UI as <c>world.Ui</c>.</summary>
public static class UiSystemAccess
{
    extension(World world)
    {
        /// <summary>This world's canvases, layout, pointer routing and keyboard focus; it reads the pointer in frame step 1.</summary>
        public UiSystem Ui => world.RequireSystem<UiSystem>();
    }
}
