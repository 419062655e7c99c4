namespace TableFlick.Engine.Rendering;

/// <summary>A line of text standing in the x–y plane at its object's position, facing the camera. Latin or Arabic.</summary>
public sealed class TextLabel : Renderer
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set
        {
            // Labels set to the same string every frame then write nothing to the heap.
            if (!ReferenceEquals(_text, value))
            {
                _text = value;
            }
        }
    }

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The widest the line is drawn, in world units: a longer line shrinks as a whole to fit. 0 sets no limit.</summary>
    public float MaxWidth { get; set; }

    public bool Bold { get; set; }

    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }
}

public enum TextAlignment
{
    Center,
    Left,
    Right,
}
