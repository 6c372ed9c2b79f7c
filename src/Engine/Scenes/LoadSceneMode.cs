namespace Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unloads the loaded scenes (objects kept across loads survive) and makes the new one active.</summary>
    Single = 0,

    /// <summary>Adds the scene next to the loaded ones.</summary>
    Additive = 1,
}
