using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// An element lying in the bonus room: the player's body picks it up on touching it, which adds one to
/// that element's total and recomputes the levels (which also stores the totals).
/// </summary>
public class ElementPickup : Component
{
    public LevelUpType Kind;
    public LevelUpManager? LevelUpManager;
    public ParticleEmitter? Sparkle;

    private bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken || LevelUpManager is null || !other.GameObject.CompareTag("Player"))
        {
            return;
        }

        taken = true;
        switch (Kind)
        {
            case LevelUpType.Flapping:
                LevelUpManager.FlappingElementTotalCount++;
                break;
            case LevelUpType.Speed:
                LevelUpManager.SpeedElementTotalCount++;
                break;
            case LevelUpType.Life:
                LevelUpManager.LifeElementTotalCount++;
                break;
            default:
                EngineLog.Log("element pickup of no known kind: " + Kind);
                break;
        }

        LevelUpManager.UpdateLevel();
        if (Sparkle is not null)
        {
            // The sparkle stays behind where the element was.
            Sparkle.Transform.SetParent(null, worldPositionStays: true);
            Sparkle.Play();
        }

        Sound.Play(GameSound.ChildRescued);
        Destroy(GameObject);
    }
}
