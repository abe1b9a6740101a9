namespace EchoMaze.Engine;

/// <summary>
/// How the direction keys steer in the scene that holds this component; the host's keyboard finger
/// honours it. A scene whose drags scroll content (a carousel: a drag to the left brings the next item)
/// mirrors left and right, so that Right brings the next item the way the key points.
/// </summary>
public sealed class KeyboardSteering : Component
{
    /// <summary>Left and right swap places before the keys drag the virtual finger.</summary>
    public bool MirrorLeftRight { get; set; }

    /// <summary>Whether the current scene asks for mirrored left and right keys.</summary>
    public static bool IsMirrored => Singleton<KeyboardSteering>.Instance is { IsActiveAndEnabled: true, MirrorLeftRight: true };

    protected internal override void Awake() => Singleton<KeyboardSteering>.Claim(this);
}
