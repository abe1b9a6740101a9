using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>A 2D-physics balloon with a random drag that gets a random push every 600 frames and drifts between.</summary>
public class Balloon : Component
{
    private Rigidbody2D? rigid;

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody2D>();
        float drag = GameRandom.Range(0f, 0.1f);
        if (rigid is not null)
        {
            rigid.Drag = drag;
        }
    }

    protected override void Update()
    {
        if (Time.FrameCount % 600 != 0)
        {
            return;
        }

        int x = GameRandom.Range(-10, 10);
        int y = GameRandom.Range(-10, 10);
        rigid?.AddForce(new Vector2(x, y));
    }
}
