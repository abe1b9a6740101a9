using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A child waiting at a dead end: it stands up when the player comes near, is rescued by a player body's
/// model, and ends the attempt when an opponent's model reaches it.
/// </summary>
public class Help : Component
{
    /// <summary>Distance within which the player makes a child stand up.</summary>
    public const float StandUpDistance = 5.0f;

    public Collider? Collider;
    public GameObject? DownModel;
    public GameObject? StandModel;

    private int randomValue;
    private bool _standUp;

    public bool Reached { get; set; }

    public bool IsStanding => _standUp;

    private bool standUp
    {
        set
        {
            _standUp = value;
            if (Collider is { Enabled: true })
            {
                StandModel?.SetActive(value);
                DownModel?.SetActive(!value);
            }
        }
    }

    protected override void Start()
    {
        Reached = false;
        standUp = false;
        StageController.Instance.AddHelpObject(this);
        randomValue = GameRandom.Range(0, 60);
    }

    protected override void Update()
    {
        if ((Time.FrameCount - randomValue) % 60 != 0)
        {
            return;
        }

        var player = StageController.Instance.Player;
        if (player is not null)
        {
            standUp = System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position) <= StandUpDistance;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("PlayerModel"))
        {
            StageController.Instance.OnPlayerReachHelpObject(this);
            Deactivate();
        }
        else if (other.GameObject.CompareTag("EnemyModel"))
        {
            StageController.Instance.OnEnemyReachHelpObject(this);
        }
    }

    private void Deactivate()
    {
        if (Collider is not null)
        {
            Collider.Enabled = false;
        }

        DownModel?.SetActive(false);
        StandModel?.SetActive(false);
    }
}
