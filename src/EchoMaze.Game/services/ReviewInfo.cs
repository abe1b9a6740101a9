namespace EchoMaze.Game;

/// <summary>A review ticket granted by the store; only the store reads what it holds.</summary>
public sealed record ReviewInfo(string Ticket);
