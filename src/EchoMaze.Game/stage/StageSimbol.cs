using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// One stage symbol of the hub's carousel: a model that spins slowly in place and shows by its material
/// whether its stage is selected, unlocked or locked.
/// </summary>
public class StageSimbol : Component
{
    public SurfaceMaterial StageSimbolActive;
    public SurfaceMaterial StageSimbolWaiting;
    public SurfaceMaterial StageSimbolDeactivate;

    /// <summary>The symbol's model, set by the template; it carries a rigid body and a mesh renderer.</summary>
    public GameObject? Model;

    private Rigidbody? rigidbody;
    private MeshRenderer? renderer;
    private Vector3 anglerVelocity = Vector3.Zero;
    private StageSimbolState state;

    /// <summary>What the symbol shows; writing it puts the state's material on the model.</summary>
    public StageSimbolState State
    {
        get => state;
        set
        {
            state = value;
            if (renderer is not null)
            {
                MaterialOf(value).ApplyTo(renderer);
            }
        }
    }

    /// <summary>The spin in radians per second about x, y and z.</summary>
    public Vector3 AnglerVelocity => anglerVelocity;

    protected override void Awake()
    {
        rigidbody = Model?.GetComponent<Rigidbody>();
        renderer = Model?.GetComponent<MeshRenderer>();
    }

    protected override void Start()
    {
        // The hub never seeds the generator: each visit spins the symbols its own way.
        float x = GameRandom.Range(-1, 1);
        float y = GameRandom.Range(-1, 1);
        float z = GameRandom.Range(-1, 1);
        anglerVelocity = new Vector3(x, y, z) * 0.1f;
    }

    protected override void Update()
    {
        if (rigidbody is null)
        {
            return;
        }

        rigidbody.AngularVelocity = anglerVelocity;
        rigidbody.Velocity = Vector3.Zero;
    }

    private SurfaceMaterial MaterialOf(StageSimbolState value) => value switch
    {
        StageSimbolState.Active => StageSimbolActive,
        StageSimbolState.Waiting => StageSimbolWaiting,
        _ => StageSimbolDeactivate,
    };
}
