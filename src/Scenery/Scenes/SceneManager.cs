using Scenery.Diagnostics;
using Scenery.SceneGraph;

namespace Scenery.Runtime;

/// <summary>
/// Scenes built in code and loaded by name. A load replaces every object of the active scene except those
/// marked to survive loads; it takes effect at the end of the frame in which it was asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);
    private readonly Scene _persistent = new("Survivors");
    private SceneLoadOperation? _pending;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Empty");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Persistent => _persistent;

    public IEnumerable<string> SceneNames => _builders.Keys;

    public void Register(string name, Action<SceneBuilder> build) => _builders[name] = build;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the end of this frame. An unknown name is logged and changes nothing.</summary>
    public SceneLoadOperation LoadScene(string name) => Request(name);

    /// <summary>Same as <see cref="LoadScene"/>, for routines that wait on the returned operation.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Request(name);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        if (root.RootScene == _persistent)
        {
            return;
        }

        root.Detach();
        _persistent.AddRoot(root);
    }

    /// <summary>Every root of the active scene and of the surviving objects.</summary>
    public IEnumerable<SceneObject> AllRoots() => _persistent.Roots.Concat(ActiveScene.Roots);

    internal void ApplyPendingLoad()
    {
        var op = _pending;
        if (op == null)
        {
            return;
        }

        _pending = null;
        foreach (var root in ActiveScene.Roots.ToList())
        {
            _engine.DestroyImmediate(root);
        }

        ActiveScene = new Scene(op.SceneName);
        var builder = new SceneBuilder(_engine, ActiveScene);
        try
        {
            _builders[op.SceneName](builder);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Scene '{op.SceneName}' failed to build: {e.Message}");
        }

        builder.Activate();
        op.Succeeded = true;
        op.IsDone = true;
        _engine.Log.Info($"Scene '{op.SceneName}' loaded");
    }

    private SceneLoadOperation Request(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!_builders.ContainsKey(name))
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            op.IsDone = true;
            return op;
        }

        _pending = op;
        return op;
    }
}

/// <summary>Handed to a scene's build code: add roots, then every added tree becomes live together.</summary>
public sealed class SceneBuilder
{
    private readonly Engine _engine;
    private readonly Scene _scene;
    private readonly List<SceneObject> _added = [];

    internal SceneBuilder(Engine engine, Scene scene)
    {
        _engine = engine;
        _scene = scene;
    }

    public Engine Engine => _engine;

    public string SceneName => _scene.Name;

    /// <summary>Adds a root object; its components are created once the whole scene is built.</summary>
    public SceneObject Add(SceneObject root)
    {
        _scene.AddRoot(root);
        _added.Add(root);
        return root;
    }

    internal void Activate()
    {
        foreach (var root in _added)
        {
            _engine.AssignEngine(root);
        }

        foreach (var root in _added)
        {
            if (!root.IsDestroyed && root.RootScene != null)
            {
                _engine.AwakeTree(root);
            }
        }
    }
}
