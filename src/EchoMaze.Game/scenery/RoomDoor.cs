using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The bonus room's way out: the player's body reaching it leaves the room for the hub.</summary>
public class RoomDoor : Component
{
    public BonusRoomController? Controller;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Player"))
        {
            Controller?.Leave();
        }
    }
}
