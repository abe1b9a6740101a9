namespace EchoMaze.Engine;

/// <summary>A colour of four bytes (red, green, blue, alpha), as colours are set in scenes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255);
