/*
 * Holds the string keys under which the game asks for its sound effects and the two music tracks.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The names of the game's sound cues; the host makes and plays the sounds.</summary>
public static class GameSound
{
    public const string Shot = "shot";
    public const string Hit = "hit";
    public const string OniDown = "oni_down";
    public const string ChildRescued = "child_rescued";
    public const string HpLow = "hp_low";
    public const string BreathShot = "breath_shot";
    public const string LegBreak = "leg_break";
    public const string Clear = "clear";
    public const string GameOver = "game_over";
    /// <summary>
    /// Taken from the engine's button constant rather than spelled out, so the game's name for the
    /// click cannot drift from the one UIButton uses.
    /// </summary>
    public const string Button = UIButton.ClickCue;
    public const string CountBeep = "count";
    public const string GoBeep = "go";

    public const string HubMusic = "music_hub";
    public const string MazeMusic = "music_maze";
}
