/*
 * Keeps one scene's roots in order and each root's RootScene in step with the list: adding sets
 * it, removing clears it.
 */
using Scenery.SceneGraph;

namespace Scenery.Runtime;

/// <summary>A loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject root)
    {
        root.RootScene = this;
        _roots.Add(root);
    }

    internal void RemoveRoot(SceneObject root)
    {
        _roots.Remove(root);
        root.RootScene = null;
    }

    internal int IndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        if (_roots.Remove(root))
        {
            // The index applies after the removal: in [A, B, C], moving A to 5 clamps to 2 and
            // gives [B, C, A].
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }
}
