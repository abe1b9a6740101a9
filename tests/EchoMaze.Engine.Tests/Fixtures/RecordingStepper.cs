namespace EchoMaze.Engine.Tests;

/// <summary>A physics world stand-in that notes each step it is given.</summary>
internal sealed class RecordingStepper(Journal journal, string name = "World") : IPhysicsStepper
{
    public int Steps { get; private set; }

    public void Step(float dt)
    {
        Steps++;
        journal.Add($"{name}.Step({dt:0.###})");
    }
}
