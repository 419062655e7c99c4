namespace TableFlick.Engine.Desktop;

/// <summary>Where the window stood, windowed, on which display (by name), and whether it was full screen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, string Monitor, bool Fullscreen);
