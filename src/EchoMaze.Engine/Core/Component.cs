using System.Collections;

namespace EchoMaze.Engine;

/// <summary>
/// Base of every game class that lives on a scene object. The engine calls the hooks below; a component
/// overrides the ones it needs. When each runs within a frame is written once, at <see cref="GameEngine.Step"/>;
/// what each hook is for:
/// <list type="bullet">
/// <item><see cref="Awake"/>: the creation step, when the component is added to an active object or its object
/// first becomes active. Objects built from a template or by a scene builder awake together once the whole
/// tree is built, in creation order, so every field the builder sets is there.</item>
/// <item><see cref="OnEnable"/>: after <see cref="Awake"/> and each time the object becomes active again;
/// <see cref="OnDisable"/> when it stops being active.</item>
/// <item><see cref="Start"/>: the start step, once, at the start of the first frame the component lives in:
/// before its first physics step and its first <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/>: once per due physics step (0.02 s of scaled time), before the physics
/// world steps; the trigger hooks of that step (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>,
/// <see cref="OnTriggerExit"/>, then the 2D world's <see cref="OnTriggerEnter2D"/>, <see cref="OnTriggerStay2D"/>,
/// <see cref="OnTriggerExit2D"/>) follow the worlds' steps.</item>
/// <item><see cref="Update"/>: the per-frame step, after the frame's physics steps; timed sequences
/// (<see cref="StartSequence"/>) resume after every update.</item>
/// <item><see cref="LateUpdate"/>: after the timed sequences; cameras follow here.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which destruction was asked for.</item>
/// </list>
/// Only components whose object is active in the hierarchy and that are <see cref="Enabled"/> get
/// start, update, fixed and late steps.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    // The throw sits in a method of its own, so the getter (read tens of thousands of times in a stage
    // build, and in every frame) is small enough to be inlined.
    public GameObject GameObject => gameObject ?? NotAttached();

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>A disabled component keeps its state but misses its per-frame steps.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (value && !Started && gameObject is not null)
            {
                gameObject.Engine.QueueStart(this);
            }

            if (IsAlive && GameObject.ActiveInHierarchy && Awoken)
            {
                if (value)
                {
                    OnEnable();
                }
                else
                {
                    OnDisable();
                }
            }
        }
    }

    /// <summary>False once the component (or its object) has been destroyed; a slot holding it counts as empty.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && enabled && GameObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal int CreationIndex { get; set; }

    internal ComponentHooks Hooks { get; private set; } = ComponentHooks.None;

    /// <summary>True when <paramref name="component"/> is set and has not been destroyed.</summary>
    public static bool Exists(Component? component) => component is not null && component.IsAlive;

    /// <summary>Builds a fresh copy of a template in the current scene.</summary>
    public static GameObject Instantiate(Template template) => GameEngine.Current.Instantiate(template);

    /// <summary>Asks for the object (and everything below it) to be destroyed at the end of the frame.</summary>
    public static void Destroy(GameObject? target) => GameEngine.Current.Destroy(target);

    /// <summary>Asks for one component to be destroyed at the end of the frame.</summary>
    public static void Destroy(Component? target) => GameEngine.Current.Destroy(target);

    /// <summary>Keeps the object's root when another scene is loaded.</summary>
    public static void KeepAcrossLoads(GameObject target) => GameEngine.Current.KeepAcrossLoads(target);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a timed sequence owned by this component. Its first step runs at once, inside this call; it
    /// then resumes once per frame after the updates. Yield null to wait one frame, a <see cref="WaitForSeconds"/>
    /// for scaled time, a <see cref="WaitForSecondsRealtime"/> for real time, a <see cref="WaitUntil"/>,
    /// or another <see cref="Sequence"/> to wait for its end.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => GameObject.Engine.Sequences.Start(this, routine);

    /// <summary>Stops a sequence; stopping one that has ended (or null) does nothing.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => GameObject.Engine.Sequences.StopAll(this);

    public override string ToString() => gameObject is null ? GetType().Name : $"{Name} ({GetType().Name})";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Another collider began to overlap one of this object's colliders (at least one is a trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap lasted through another physics step.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended, also when one side was deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>A 2D collider began to overlap one of this object's 2D colliders (at least one is a trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>The 2D overlap lasted through another physics step.</summary>
    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    /// <summary>The 2D overlap ended, also when one side was deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    /// <summary>The <see cref="Engine.TypeSlot"/> of the component's own type.</summary>
    internal int TypeSlot { get; private set; }

    /// <summary>Puts the component on <paramref name="owner"/>; <paramref name="hooks"/> and <paramref name="typeSlot"/> are those of its own type.</summary>
    internal void Attach(GameObject owner, ComponentHooks hooks, int typeSlot)
    {
        gameObject = owner;
        Hooks = hooks;
        TypeSlot = typeSlot;
    }

    internal void MarkDead() => IsAlive = false;

    private static GameObject NotAttached() => throw new InvalidOperationException("Component is not attached.");
}
