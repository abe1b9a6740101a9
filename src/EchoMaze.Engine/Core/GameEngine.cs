using System.Runtime.CompilerServices;

namespace EchoMaze.Engine;

/// <summary>A world that steps with the engine's physics steps (the 3D and 2D physics layers).</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances the world by one fixed step and reports its trigger contacts.</summary>
    void Step(float dt);
}

/// <summary>
/// One running game: its clock, log, random generator, stored preferences, data folder, scenes, objects
/// and components, and the frame loop that drives them. Creating an engine makes it <see cref="Current"/>,
/// which the static access points (<see cref="Time"/>, <see cref="GameRandom"/>, <see cref="Prefs"/>,
/// <see cref="EngineLog"/>) read; tests make a fresh engine per test.
/// </summary>
public sealed class GameEngine : IDisposable
{
    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 13;

    // Per flow of control rather than per process: each test (and the host's one loop) sees the engine it
    // made, so test classes can run side by side. Threads and tasks started from a flow inherit its engine.
    private static readonly AsyncLocal<GameEngine?> current = new();

    private readonly List<GameObject> objects = [];
    private readonly List<Component> components = [];
    private readonly ComponentsByType componentsByType = new();
    // The queues hold their components in a struct: storing a component into a Component[] checks its type
    // against the array's, which a stage build paid some twenty thousand times over the two queues.
    private readonly List<Queued> toStart = [];

    // The components that have each per-frame hook, in creation order: a phase walks only those.
    private readonly List<Component> withUpdate = [];
    private readonly List<Component> withFixedUpdate = [];
    private readonly List<Component> withLateUpdate = [];
    private readonly List<Queued> toAwake = [];
    private readonly List<Queued[]> awakeBatches = [];
    private int awakeDepth;
    private readonly List<GameObject> toDestroy = [];
    private readonly List<Component> componentsToDestroy = [];
    private readonly List<IPhysicsStepper> physics = [];
    private readonly Dictionary<Type, object> services = [];
    private object?[] serviceSlots = [];
    private int buildDepth;
    private int nextCreationIndex;
    private double physicsAccumulator;
    private bool anyDied;
    private long transformStamp;

    public GameEngine(IPreferences? preferences = null, string? dataFolder = null)
    {
        Log = new LogSink { FrameSource = () => Clock.FrameCount };
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Prefs = preferences ?? new MemoryPreferences();
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "echomaze-" + Guid.NewGuid().ToString("N"));
        current.Value = this;
    }

    /// <summary>The engine the static access points read: the one this flow created last (or made current).</summary>
    public static GameEngine Current => current.Value ?? throw new InvalidOperationException("No engine has been created.");

    public static bool HasCurrent => current.Value is not null;

    /// <summary>
    /// The current engine or null, in one read: the flow's engine is an async-local value, and code run
    /// thousands of times in a stage build (particle seeds, scene-wide slots) asked twice.
    /// </summary>
    internal static GameEngine? CurrentOrNull => current.Value;

    public GameClock Clock { get; } = new();

    public LogSink Log { get; }

    public RandomGenerator Random { get; } = new();

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    /// <summary>Integer preferences that outlive the run.</summary>
    public IPreferences Prefs { get; set; }

    /// <summary>The app's private data folder (attempt files, analytics).</summary>
    public string DataFolder { get; set; }

    /// <summary>
    /// When true an exception thrown by a component hook is logged and the frame goes on, as players expect
    /// of a shipped game; when false (tests) it propagates so the fault is seen.
    /// </summary>
    public bool CatchHookExceptions { get; set; }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The live components of type <typeparamref name="T"/>, inactive and disabled ones too, in creation
    /// order: for searches that run every frame (the camera brain's virtual cameras), without walking every
    /// component. It holds what was there when it was taken: components added later are not in it. A
    /// component destroyed in a frame leaves it at the frame's end.
    /// </summary>
    public ReadOnlySpan<T> ComponentsOf<T>()
        where T : Component => componentsByType.Of<T>(components);

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>
    /// While true, frames stand still: no clock, no physics, no hooks, no timed sequences; only
    /// destruction and a scene load asked for meanwhile are carried out (a pause menu's way out). A
    /// paused frame leaves no trace in the game, so an attempt paused and resumed plays exactly as one
    /// that was never paused. Loading a scene ends the pause.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>
    /// Frames in a row that stood still (<see cref="IsPaused"/>); 0 once a frame runs. After one, nothing
    /// the game draws moves until the pause ends, which lets a host keep the picture behind a pause panel.
    /// </summary>
    public int PausedFrames { get; private set; }

    /// <summary>True while a scene builder or template is building objects (their creation steps wait).</summary>
    public bool IsBuilding => buildDepth > 0;

    public void MakeCurrent() => current.Value = this;

    /// <summary>A per-engine service such as a physics world, created on first use.</summary>
    public T GetService<T>(Func<GameEngine, T> create)
        where T : class
    {
        // Asked for whenever a collider, projectile or effect comes or goes: a stage build asks thousands of
        // times, so each service is also kept at its type's slot, where it is one array read away.
        int slot = TypeSlot.Of<T>();
        if (slot < serviceSlots.Length && serviceSlots[slot] is { } kept)
        {
            // Only SetService<T> and this method fill the slot of T, always with a T.
            return Unsafe.As<T>(kept);
        }

        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = create(this);
            services[typeof(T)] = service;
        }

        Keep(slot, service);
        return (T)service;
    }

    private void Keep(int slot, object service)
    {
        serviceSlots = TypeSlot.Room(serviceSlots, slot);
        serviceSlots[slot] = service;
    }

    /// <summary>
    /// Ends the run's services that hold resources of their own (the physics world's Jitter2 memory), newest
    /// first; the engine steps no physics afterwards. Engines that are simply dropped (tests) leave them to
    /// the collector.
    /// </summary>
    public void Dispose()
    {
        foreach (var service in services.Values.Reverse().OfType<IDisposable>().ToList())
        {
            service.Dispose();
        }
    }

    /// <summary>Puts <paramref name="service"/> in place of the engine's service of its type.</summary>
    public void SetService<T>(T service)
        where T : class
    {
        services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));
        Keep(TypeSlot.Of<T>(), service);
    }

    public T? FindService<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddPhysicsStepper(IPhysicsStepper stepper) => physics.Add(stepper);

    /// <summary>Every live component of the type, in creation order (inactive ones too if asked).</summary>
    public IEnumerable<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && c.IsAlive && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                yield return match;
            }
        }
    }

    public T? FindFirst<T>(bool includeInactive = false)
        where T : class => FindAll<T>(includeInactive).FirstOrDefault();

    /// <summary>The first live object with this name, or null.</summary>
    public GameObject? FindObject(string name) => objects.FirstOrDefault(o => o.IsAlive && o.Name == name);

    /// <summary>Builds a fresh copy of the template; its components awake together once the whole tree exists.</summary>
    public GameObject Instantiate(Template template)
    {
        // As Build, without a closure: a stage build instantiates thousands of templates.
        buildDepth++;
        GameObject root;
        try
        {
            root = template.Build();
        }
        finally
        {
            buildDepth--;
        }

        AwakeWhenBuilt();
        return root;
    }

    /// <summary>Runs a builder with creation steps held back until it returns (scene builders, templates).</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
        }

        AwakeWhenBuilt();
    }

    private void AwakeWhenBuilt()
    {
        if (buildDepth == 0)
        {
            AwakeQueued();
        }
    }

    public void Destroy(GameObject? target)
    {
        if (target is null || !target.IsAlive || target.IsDestroying)
        {
            return;
        }

        foreach (var t in target.Transform.SelfAndDescendants())
        {
            t.GameObject.IsDestroying = true;
        }

        toDestroy.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target is null || !target.IsAlive || componentsToDestroy.Contains(target))
        {
            return;
        }

        componentsToDestroy.Add(target);
    }

    public void KeepAcrossLoads(GameObject target)
    {
        var root = target.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.KeepAcrossLoads = true;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> of real time. This is the frame order, written
    /// here once; every rule of timing in the game follows from it:
    /// <list type="number">
    /// <item>The clock: real time cut to <see cref="GameClock.MaxFrameTime"/>, scaled by the time scale; the
    /// frame counter goes up by one. A paused engine skips to the end of the frame (step 8).</item>
    /// <item>Start steps of the components that have not started, in creation order, so a new scene is built
    /// before it meets physics; a component created in this pass starts in it, after its creator.</item>
    /// <item>The physics steps that are due, at most <see cref="MaxPhysicsStepsPerFrame"/> (the time left over
    /// is dropped): each runs every FixedUpdate, then every physics world (3D, 2D), in the order it joined,
    /// steps and sends the trigger hooks of that step (enters, stays, exits).</item>
    /// <item>Start steps of what the physics steps created.</item>
    /// <item>Update of every live, enabled component, in creation order.</item>
    /// <item>Timed sequences resume.</item>
    /// <item>LateUpdate (the camera brain follows here).</item>
    /// <item>The end of the frame: the destruction asked for during it (OnDisable, OnDestroy), then a scene
    /// load asked for during it.</item>
    /// </list>
    /// The host draws after the frame; drawing only reads state.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        if (IsInFrame)
        {
            // A frame inside a frame would run every hook twice and tear down what the outer one walks.
            Log.Write(LogLevel.Warning, "A frame was asked for while a frame was running; it was skipped.");
            return;
        }

        MakeCurrent();
        if (IsPaused)
        {
            PausedFrames = PausedFrames == int.MaxValue ? PausedFrames : PausedFrames + 1;
            StepPaused(realDeltaSeconds);
            return;
        }

        PausedFrames = 0;

        // A broken host clock (NaN, negative) gives an empty frame rather than a poisoned clock.
        double real = double.IsNaN(realDeltaSeconds) ? 0 : Math.Clamp(realDeltaSeconds, 0, GameClock.MaxFrameTime);
        double scaled = real * Clock.TimeScale;
        Clock.UnscaledDeltaTime = (float)real;
        Clock.DeltaTime = (float)scaled;
        // The running times add up in double: float frame times would drift, e.g. 150 frames of 0.02 s
        // would fall short of 3 s and a 3 s wait would end one frame late.
        Clock.RealTime += real;
        Clock.Time += scaled;
        Clock.FrameCount++;

        IsInFrame = true;
        try
        {
            RunStarts();
            RunPhysicsSteps();
            RunStarts();
            RunUpdates(ComponentHooks.Update);
            Sequences.ResumeAll();
            RunUpdates(ComponentHooks.LateUpdate);
            EndFrame();
            FrameEnded?.Invoke();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    private void StepPaused(double realDeltaSeconds)
    {
        Clock.UnscaledDeltaTime = double.IsNaN(realDeltaSeconds) ? 0 : (float)Math.Clamp(realDeltaSeconds, 0, GameClock.MaxFrameTime);
        Clock.DeltaTime = 0;
        IsInFrame = true;
        try
        {
            EndFrame();
            FrameEnded?.Invoke();
        }
        finally
        {
            IsInFrame = false;
        }
    }

    internal void Register(GameObject gameObject) => objects.Add(gameObject);

    /// <summary>Raised after every physics step, once every world has stepped and reported its contacts.</summary>
    internal event Action? PhysicsStepped;

    /// <summary>Raised at the very end of every frame, paused ones too.</summary>
    internal event Action? FrameEnded;

    /// <summary>How far the frame has run past the last physics step, as a share of a step (0 to 1).</summary>
    internal float PhysicsBlend => Math.Clamp((float)(physicsAccumulator / Clock.FixedDeltaTime), 0, 1);

    /// <summary>Grows whenever any transform gets a new parent, so that cached walks up the hierarchy can be trusted.</summary>
    internal long HierarchyVersion { get; set; }

    /// <summary>
    /// Grows whenever a transform that carries level geometry (on itself or below it) is moved, turned or
    /// scaled: the physics mirror looks at its static shapes again only then.
    /// </summary>
    internal long StaticCarrierMoves { get; set; }

    /// <summary>The next value of the counter behind <see cref="Transform"/> change stamps (only ever grows).</summary>
    internal long NextTransformStamp() => ++transformStamp;

    internal void RegisterComponent(Component component)
    {
        component.CreationIndex = nextCreationIndex++;
        ComponentListAppend.Append(components, component);
        componentsByType.Add(component);
        if ((component.Hooks & ComponentHooks.Update) != 0)
        {
            ComponentListAppend.Append(withUpdate, component);
        }

        if ((component.Hooks & ComponentHooks.FixedUpdate) != 0)
        {
            ComponentListAppend.Append(withFixedUpdate, component);
        }

        if ((component.Hooks & ComponentHooks.LateUpdate) != 0)
        {
            ComponentListAppend.Append(withLateUpdate, component);
        }

        toStart.Add(new(component));
        if (buildDepth > 0)
        {
            toAwake.Add(new(component));
        }
        else
        {
            TryAwake(component);
        }
    }

    /// <summary>
    /// Takes <paramref name="component"/> out of the engine's Update and FixedUpdate passes: the caller runs
    /// those steps for it from now on (a pool that flies its projectiles from one table of its own). The
    /// frame keeps its order only if the caller steps its members at the place they had, in their creation
    /// order, with the same check of whether its start step has run and of
    /// <see cref="Component.IsActiveAndEnabled"/>: that is so when the caller was created just before its
    /// first member and takes each member over as soon as it is built. So the component must be the newest
    /// in each pass it is in; otherwise this throws and nothing changes. Its late step stays the engine's.
    /// </summary>
    public void TakeOverFrameSteps(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        bool update = (component.Hooks & ComponentHooks.Update) != 0;
        bool fixedUpdate = (component.Hooks & ComponentHooks.FixedUpdate) != 0;
        if ((update && (withUpdate.Count == 0 || withUpdate[^1] != component))
            || (fixedUpdate && (withFixedUpdate.Count == 0 || withFixedUpdate[^1] != component)))
        {
            throw new InvalidOperationException(
                $"{component} can only be taken over right after it was made: a component made since then would change places with it.");
        }

        if (update)
        {
            withUpdate.RemoveAt(withUpdate.Count - 1);
        }

        if (fixedUpdate)
        {
            withFixedUpdate.RemoveAt(withFixedUpdate.Count - 1);
        }
    }

    internal void OnComponentActivated(Component c)
    {
        QueueStart(c);
        if (!c.Awoken)
        {
            if (buildDepth > 0)
            {
                toAwake.Add(new(c));
            }
            else
            {
                TryAwake(c);
            }
        }
        else if (c.Enabled)
        {
            Invoke(c, static c => c.OnEnable());
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (c.Awoken && c.Enabled)
        {
            Invoke(c, static c => c.OnDisable());
        }

        Sequences.StopAll(c);
    }

    internal void DestroySceneObjects()
    {
        foreach (var o in objects.ToArray())
        {
            if (o.IsAlive && o.Transform.Parent is null && !o.KeepAcrossLoads)
            {
                Destroy(o);
            }
        }

        ProcessDestruction();
    }

    private void TryAwake(Component c)
    {
        if (c.Awoken || !c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        c.Awoken = true;
        Invoke(c, static c => c.Awake());
        if (c.IsAlive && c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            Invoke(c, static c => c.OnEnable());
        }
    }

    private void AwakeQueued()
    {
        // Take the batch first: an Awake that builds a template awakes that template's objects inside
        // itself, from a queue of their own, and must not wake the rest of this batch early. Each depth of
        // such nesting keeps an array of its own for the engine's life: every instantiation makes a batch,
        // and a shared pool's rent and return (a thread-local lookup each) cost more than the batch's awakes.
        int count = toAwake.Count;
        if (awakeDepth == awakeBatches.Count)
        {
            awakeBatches.Add([]);
        }

        var batch = awakeBatches[awakeDepth];
        if (batch.Length < count)
        {
            batch = new Queued[Math.Max(count, batch.Length * 2)];
            awakeBatches[awakeDepth] = batch;
        }

        toAwake.CopyTo(batch);
        toAwake.Clear();
        awakeDepth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                TryAwake(batch[i].Component);
            }
        }
        finally
        {
            awakeDepth--;
            Array.Clear(batch, 0, count);
        }
    }

    private void RunStarts()
    {
        if (toStart.Count == 0)
        {
            return;
        }

        // Activations queue components in the order they happen; start steps go in creation order.
        if (!IsInCreationOrder(toStart))
        {
            toStart.Sort(static (a, b) => a.Component.CreationIndex.CompareTo(b.Component.CreationIndex));
        }

        // Index loop: components created inside a start step join the end of this pass. A component on an
        // object that is not active (a pooled projectile) or that is disabled leaves the queue: it comes back
        // when it is activated or enabled, so thousands of idle ones cost nothing per frame.
        for (int i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i].Component;
            // A component whose object is already on its way out never starts.
            if (!c.IsAlive || c.Started || c.GameObject.IsDestroying || !c.Awoken || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            Invoke(c, static c => c.Start());
        }

        toStart.Clear();
    }

    private static bool IsInCreationOrder(List<Queued> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i - 1].Component.CreationIndex > list[i].Component.CreationIndex)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A component that has not started yet was activated or enabled: its start step is due.</summary>
    internal void QueueStart(Component c)
    {
        if (!c.Started && c.IsAlive)
        {
            toStart.Add(new(c));
        }
    }

    private readonly record struct Queued(Component Component);

    private void RunPhysicsSteps()
    {
        physicsAccumulator += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        // A tiny tolerance keeps 0.02 s frames from losing a step to float rounding.
        while (physicsAccumulator >= step - 1e-6)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                physicsAccumulator = 0;
                break;
            }

            physicsAccumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                RunUpdates(ComponentHooks.FixedUpdate);
                for (int i = 0; i < physics.Count; i++)
                {
                    physics[i].Step(step);
                }

                PhysicsStepped?.Invoke();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    private void RunUpdates(ComponentHooks hook)
    {
        var list = hook switch
        {
            ComponentHooks.Update => withUpdate,
            ComponentHooks.FixedUpdate => withFixedUpdate,
            _ => withLateUpdate,
        };
        // Components created during the phase wait for the next one.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (hook)
            {
                case ComponentHooks.Update:
                    Invoke(c, static c => c.Update());
                    break;
                case ComponentHooks.FixedUpdate:
                    Invoke(c, static c => c.FixedUpdate());
                    break;
                case ComponentHooks.LateUpdate:
                    Invoke(c, static c => c.LateUpdate());
                    break;
            }
        }
    }

    private void EndFrame()
    {
        ProcessDestruction();
        Scenes.CarryOutPendingLoad();
    }

    private void ProcessDestruction()
    {
        // OnDestroy may ask for more destruction; go on until nothing is left.
        while (toDestroy.Count > 0 || componentsToDestroy.Count > 0)
        {
            var doomedComponents = componentsToDestroy.ToArray();
            componentsToDestroy.Clear();
            foreach (var c in doomedComponents)
            {
                Kill(c);
                c.GameObject.RemoveComponent(c);
            }

            var doomed = toDestroy.ToArray();
            toDestroy.Clear();
            foreach (var root in doomed)
            {
                if (!root.IsAlive)
                {
                    continue;
                }

                var tree = root.Transform.SelfAndDescendants().Select(t => t.GameObject).ToArray();
                foreach (var go in tree)
                {
                    foreach (var c in go.Components.ToArray())
                    {
                        Kill(c);
                    }

                    Sequences.StopAllOf(go);
                    go.MarkDead();
                    anyDied = true;
                }

                root.Transform.DetachAllForDestruction();
            }
        }

        if (anyDied)
        {
            anyDied = false;
            components.RemoveAll(static c => !c.IsAlive);
            componentsByType.RemoveDead();
            withUpdate.RemoveAll(static c => !c.IsAlive);
            withFixedUpdate.RemoveAll(static c => !c.IsAlive);
            withLateUpdate.RemoveAll(static c => !c.IsAlive);
            objects.RemoveAll(static o => !o.IsAlive);
        }
    }

    private void Kill(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy)
        {
            Invoke(c, static c => c.OnDisable());
        }

        if (c.Awoken)
        {
            Invoke(c, static c => c.OnDestroy());
        }

        Sequences.StopAll(c);
        c.MarkDead();
        anyDied = true;
    }

    private void Invoke(Component c, Action<Component> hook)
    {
        if (!CatchHookExceptions)
        {
            hook(c);
            return;
        }

        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Error, $"{c}: {e}");
        }
    }
}
