using GrimTrail.Engine.Input;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Time;

namespace GrimTrail.Engine.Objects;

/// <summary>
/// A behaviour attached to an object. Override the calls you need; the loop only calls what a type
/// overrides. Order of a frame: fixed steps (with contacts and triggers), start-ups, frame calls,
/// routines, late calls, destruction.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public Screen Screen => GameObject.Screen;

    public GameRuntime Runtime => GameObject.Screen.Runtime;

    public GameTime Time => Runtime.Time;

    public InputState Input => Runtime.Input;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>Disabled components get no frame, step or contact calls; their object lives on.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }

            enabled = value;
            if (GameObject is { IsAwake: true, ActiveInHierarchy: true })
            {
                Runtime.Components.EnabledChanged(this, value);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal long Sequence { get; private set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnableCalled { get; set; }

    internal ComponentCalls Calls { get; private set; }

    internal int Order { get; private set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => Runtime.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Destroys an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0) => Runtime.Destroy(target, delaySeconds);

    public void Destroy(Component target, float delaySeconds = 0) => Runtime.Destroy(target, delaySeconds);

    public GameObject Spawn(Template template) => Screen.Spawn(template);

    public GameObject Spawn(Template template, System.Numerics.Vector2 position, float rotation, GameObject? parent = null)
        => Screen.Spawn(template, position, rotation, parent);

    /// <summary>On creation, once, the first time the object is live and active in a running screen.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, before the first frame call and before the first fixed step after creation.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnContactBegin(Contact contact)
    {
    }

    protected internal virtual void OnContactStay(Contact contact)
    {
    }

    protected internal virtual void OnContactEnd(Contact contact)
    {
    }

    protected internal virtual void OnTriggerBegin(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerEnd(Collider other)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Engine components hook here to set themselves up as soon as they are attached.</summary>
    internal virtual void OnAttached()
    {
    }

    internal void Attach(GameObject owner, long sequence)
    {
        GameObject = owner;
        Sequence = sequence;
        Calls = ComponentCallsInspector.Of(GetType());
        Order = ExecutionOrderAttribute.Of(GetType());
    }
}
