using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// One finger in the frame's touch list.
/// </summary>
/// <param name="FingerId">Stays the same for the whole life of the touch; the mouse is finger 0.</param>
/// <param name="Position">Window pixels, x to the right and y up from the bottom-left corner of the window.</param>
/// <param name="DeltaPosition">Change of <paramref name="Position"/> since the last frame; zero in the frame it began.</param>
/// <param name="Phase">What happened to the finger in this frame.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
