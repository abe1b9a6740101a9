namespace EchoMaze.Engine;

/// <summary>
/// An object template ("prefab"): a named factory that builds a fresh object tree. Scene builders create
/// templates; game code only hands them to <see cref="GameEngine.Instantiate(Template)"/>.
/// </summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build() => build();

    public override string ToString() => Name;
}
