namespace EchoMaze.Engine.Tests;

/// <summary>
/// A component that writes every hook the engine calls into a <see cref="Journal"/> as "Label.Hook",
/// and runs an optional action inside the hook so tests can create, destroy or load from there.
/// Set its fields inside <see cref="GameEngine.Build"/> so they are there before its Awake.
/// </summary>
internal sealed class Probe : Component
{
    public Journal Journal { get; set; } = new();

    public string Label { get; set; } = "?";

    public Action<Probe>? WhenAwake { get; set; }

    public Action<Probe>? WhenStart { get; set; }

    public Action<Probe>? WhenUpdate { get; set; }

    public Action<Probe>? WhenFixedUpdate { get; set; }

    public Action<Probe>? WhenLateUpdate { get; set; }

    public Action<Probe>? WhenDestroy { get; set; }

    /// <summary>Adds a probe whose fields are set before its Awake runs.</summary>
    public static Probe On(GameObject gameObject, Journal journal, string label, Action<Probe>? setUp = null)
    {
        Probe? probe = null;
        gameObject.Engine.Build(() =>
        {
            probe = gameObject.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = label;
            setUp?.Invoke(probe);
        });
        return probe!;
    }

    /// <summary>A new object named <paramref name="label"/> carrying one probe.</summary>
    public static Probe Create(Journal journal, string label, Action<Probe>? setUp = null) =>
        On(new GameObject(label), journal, label, setUp);

    protected internal override void Awake()
    {
        Journal.Add($"{Label}.Awake");
        WhenAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void Start()
    {
        Journal.Add($"{Label}.Start");
        WhenStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add($"{Label}.Update");
        WhenUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        Journal.Add($"{Label}.FixedUpdate");
        WhenFixedUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate()
    {
        Journal.Add($"{Label}.LateUpdate");
        WhenLateUpdate?.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        Journal.Add($"{Label}.OnDestroy");
        WhenDestroy?.Invoke(this);
    }
}
