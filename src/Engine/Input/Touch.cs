using System.Numerics;

namespace TableFlick.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen in this frame; position in pixels of the game's picture.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position);
