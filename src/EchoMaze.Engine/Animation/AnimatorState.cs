namespace EchoMaze.Engine;

/// <summary>A state of an <see cref="AnimatorController"/>: a name and the clip it plays.</summary>
public sealed class AnimatorState(string name, AnimationClip clip)
{
    public string Name { get; } = name;

    public AnimationClip Clip { get; } = clip;

    public override string ToString() => Name;
}
