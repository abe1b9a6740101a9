namespace EchoMaze.Engine;

/// <summary>
/// A moment of a clip at which the animator calls something by name: the handlers registered with
/// <see cref="Animator.On(string, Action)"/>, or else a method of that name on the components of the
/// animator's object.
/// </summary>
/// <param name="Time">Normalised time of the moment within one pass of the clip, 0 (start) to 1 (end).</param>
/// <param name="Name">What is called, for example "Shot".</param>
public sealed record AnimationEvent(float Time, string Name)
{
    /// <summary>Handed to a receiving method that takes an <see cref="int"/> (for example the kind of shot).</summary>
    public int IntParameter { get; init; }

    /// <summary>Handed to a receiving method that takes a <see cref="float"/>.</summary>
    public float FloatParameter { get; init; }

    /// <summary>Handed to a receiving method that takes a <see cref="string"/>.</summary>
    public string StringParameter { get; init; } = "";
}
