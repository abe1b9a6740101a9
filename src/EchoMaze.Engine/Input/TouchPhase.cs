namespace EchoMaze.Engine;

/// <summary>What happened to a finger in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched down in this frame.</summary>
    Began,

    /// <summary>The finger is down and its position changed since the last frame.</summary>
    Moved,

    /// <summary>The finger is down and rests where it was in the last frame.</summary>
    Stationary,

    /// <summary>The finger was lifted; this is the touch's last frame in the list.</summary>
    Ended,

    /// <summary>The system took the touch away (for example the window lost focus); its last frame too.</summary>
    Canceled,
}
