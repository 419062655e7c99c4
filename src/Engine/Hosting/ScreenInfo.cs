namespace TableFlick.Engine.Hosting;

/// <summary>Size in pixels of the game's picture, which screen points refer to.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>Rises with every change of size.</summary>
    public long Version { get; private set; }

    /// <summary>Told of every change of size (the runtime, whose views it moves).</summary>
    internal Action? Resized { get; set; }

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != Width || height != Height)
        {
            Width = width;
            Height = height;
            Version++;
            Resized?.Invoke();
        }
    }
}

/// <summary>Display settings the game may ask for.</summary>
public sealed class DisplaySettings
{
    public const int NeverSleep = -1;

    /// <summary>Seconds before the display dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public int SleepTimeout { get; set; }

    /// <summary>The pointer's look over the window; screens set it while the pointer is over something to press.</summary>
    public PointerCursor Cursor { get; set; }
}

public enum PointerCursor
{
    Arrow,
    Hand,

    /// <summary>Over a box to type into.</summary>
    Text,
}
