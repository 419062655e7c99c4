namespace TableFlick.Engine.Rendering;

/// <summary>How a renderer's surface looks. Each renderer owns its material, so dressing one unit dresses that unit only.</summary>
public sealed class Material
{
    public Texture? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn without lighting (flat art: labels, banners, markers).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new() { MainTexture = MainTexture, Color = Color, Unlit = Unlit };
}
