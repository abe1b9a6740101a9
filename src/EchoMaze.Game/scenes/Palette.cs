/*
 * Supplies fixed colours shared by name: MazeScene takes the sky and ground from here and
 * MazeDressing the floor tiles, so a changed value shows wherever its field is read.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The game's colours in one place, so the toy-box look stays consistent across models.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.FromHex(0x9FD3F0);
    public static readonly Color Ground = Color.FromHex(0x6FA85A);
    /// <summary>
    /// MazeDressing alternates this with FloorTopAlt by cell parity, then blends by height: a tile
    /// a quarter of the way up is halfway between FloorLow and its own tile colour.
    /// </summary>
    public static readonly Color FloorTop = Color.FromHex(0xF2E3C2);
    public static readonly Color FloorTopAlt = Color.FromHex(0xE8D5AE);
    public static readonly Color FloorHigh = Color.FromHex(0xFFF6E4);
    public static readonly Color FloorLow = Color.FromHex(0xC9B48C);
    public static readonly Color FloorSide = Color.FromHex(0xB89A72);
    public static readonly Color WallBody = Color.FromHex(0x56648C);
    public static readonly Color WallCap = Color.FromHex(0x7D8CB8);
    public static readonly Color StairStep = Color.FromHex(0xE0924A);
    public static readonly Color StairSide = Color.FromHex(0xB8703A);
    public static readonly Color ChildSkin = Color.FromHex(0xFFD9B8);
    public static readonly Color ChildShirt = Color.FromHex(0xFFC93C);
    public static readonly Color ChildHair = Color.FromHex(0x4A3426);
    public static readonly Color ChildPants = Color.FromHex(0x4E8FD9);
}
