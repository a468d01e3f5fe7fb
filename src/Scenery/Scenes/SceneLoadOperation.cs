namespace Scenery.Runtime;

/// <summary>A scene load in progress; a routine can yield it to wait until the new scene is in place.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; internal set; }

    /// <summary>False when no scene of that name exists; the operation is then done at once.</summary>
    public bool Succeeded { get; internal set; }
}
