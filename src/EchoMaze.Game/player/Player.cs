using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The body the user steers by touch: one finger drags a direction from where it touched down, two
/// circles show the drag, and touches that begin on the aiming area never steer. It records the attempt.
/// </summary>
public class Player : PlayerBase
{
    private Vector3 touchPosition;
    private Vector3 movingStartPosition;
    private Vector3 movingDeltaPosition;
    private int movingFid = -1;
    private int aimingFid = -1;

    // Kept for the next touch: every touch that begins casts a ray into the scene.
    private readonly List<RaycastHit> aimingHits = [];

    public UIImage? ControllAreaCircle;
    public UIImage? SwipeCircle;
    public ParticleEmitter? ResqueEffect;

    /// <summary>Finger id of the steering touch, −1 for none.</summary>
    public int MovingFid => movingFid;

    public int AimingFid => aimingFid;

    public Vector3 MovingDeltaPosition => movingDeltaPosition;

    public void OnResqueHelpObject()
    {
        ResqueEffect?.Play();
        Sound.Play(GameSound.ChildRescued);
        Hp += 2;
    }

    /// <summary>Stores the attempt so far; bound to the app's end, so closing the program mid-attempt keeps it.</summary>
    public void OnEndGame() => SaveLog();

    protected override void OnDestroy() => AppLifetime.Of(GameObject.Engine).Ending -= OnEndGame;

    protected override void Start()
    {
        AppLifetime.Of(GameObject.Engine).Ending += OnEndGame;
        Time.TimeScale = 1;
        if (ControllAreaCircle is not null)
        {
            ControllAreaCircle.Enabled = false;
        }

        if (SwipeCircle is not null)
        {
            SwipeCircle.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (!StageController.Instance.IsGameStart)
        {
            return;
        }

        base.Update();
        UpdateLog();
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            int fid = touch.FingerId;
            touchPosition = new Vector3(touch.Position.X, touch.Position.Y, 0);
            if (touch.Phase == TouchPhase.Began)
            {
                if (GetControllMode(touchPosition) == ControllMode.BulletAiming)
                {
                    aimingFid = fid;
                }
                else
                {
                    movingFid = fid;
                    movingStartPosition = touchPosition;
                }
            }

            if (touch.Phase == TouchPhase.Ended)
            {
                if (fid == aimingFid)
                {
                    aimingFid = -1;
                    weaponState = WeaponState.None;
                }
                else if (fid == movingFid)
                {
                    movingFid = -1;
                    StopMoving();
                }
            }

            if (touch.Phase == TouchPhase.Moved && fid == movingFid)
            {
                movingDeltaPosition = ControllCircles.DragDelta(movingStartPosition, touchPosition);

                MoveVelocity(movingDeltaPosition);
            }
        }

        UpdateControllCircle();
    }

    private ControllMode GetControllMode(Vector3 touchPosition)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return ControllMode.Moving;
        }

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(touchPosition.X, touchPosition.Y));
        var hits = aimingHits;
        PhysicsWorld.Of(GameEngine.Current).RaycastAll(origin, direction, hits);
        var mode = ControllMode.Moving;
        foreach (var hit in hits)
        {
            if (hit.Collider.GameObject.CompareTag("BulletAimingArea"))
            {
                mode = ControllMode.BulletAiming;
                break;
            }
        }

        hits.Clear();
        return mode;
    }

    private void UpdateControllCircle() =>
        ControllCircles.Show(ControllAreaCircle, SwipeCircle, movingState != MovingState.None, movingStartPosition, movingDeltaPosition);
}
