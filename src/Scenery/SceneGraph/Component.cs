using System.Collections;
using Scenery.Runtime;

namespace Scenery.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: created (<see cref="Awake"/>) when the object becomes
/// live and active, started before its first update, then update, late update and after-render every
/// frame while active and enabled, and destroyed at the end of the frame that asked for it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The engine the component runs in. Only valid while the object is live.</summary>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running scene");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (SceneObject?.IsLive == true && SceneObject.ActiveInHierarchy && IsAwake)
            {
                if (value)
                {
                    InvokeEnable();
                }
                else
                {
                    InvokeDisable();
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.IsLive && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    /// <summary>Starts a routine; its first step runs at once, the rest once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) => Engine.Routines.Start(this, routine, name);

    /// <summary>Stops every routine of this component started under the given name.</summary>
    public void StopRoutine(string name) => Engine.Routines.Stop(this, name);

    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines()
    {
        if (SceneObject?.Engine is { } e)
        {
            e.Routines.StopAll(this);
        }
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called when the component is created in a live, active object.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called after the cameras have rendered the frame.</summary>
    protected internal virtual void OnAfterRender()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Engine-side animation step (curves, then events) for animation components.</summary>
    internal virtual void EngineAnimate(float deltaTime)
    {
    }

    /// <summary>Engine-side render step for camera components.</summary>
    internal virtual void EngineRender()
    {
    }

    /// <summary>Copy used by instantiation; references into the copied tree are remapped afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy.IsAwake = false;
        copy.IsStarted = false;
        copy.IsEnabledCalled = false;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void InvokeEnable()
    {
        if (IsEnabledCalled)
        {
            return;
        }

        IsEnabledCalled = true;
        OnEnable();
    }

    internal void InvokeDisable()
    {
        if (!IsEnabledCalled)
        {
            return;
        }

        IsEnabledCalled = false;
        SceneObject.Engine?.Routines.StopAll(this);
        OnDisable();
    }
}
