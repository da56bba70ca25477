using Pelko.Engine.Core;

namespace Pelko.Engine.Scenes;

/// <summary>Lets a control in scene data change the scene: bind a button to <see cref="LoadScene"/> with a name or build index.</summary>
public sealed class SceneSwitch : Component
{
    /// <summary>Loads the scene at the end of this frame; a number is taken as a build index.</summary>
    public void LoadScene(string nameOrIndex)
    {
        if (int.TryParse(nameOrIndex, out var index)) World.Scenes.LoadScene(index);
        else World.Scenes.LoadScene(nameOrIndex);
    }
}
