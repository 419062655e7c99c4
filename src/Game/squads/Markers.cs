namespace TableFlick.Game.Squads;

/// <summary>Markers are objects whose renderer is switched on and off.</summary>
internal static class Markers
{
    public static Renderer? RendererOf(SceneObject? marker) => marker?.GetComponent<Renderer>();

    /// <summary>Shows or hides a marker; a missing one is left alone.</summary>
    public static void Show(Renderer? marker, bool shown)
    {
        if (marker is not null)
        {
            marker.Enabled = shown;
        }
    }
}

/// <summary>A marker's renderer, looked up again only when another object is given: markers are switched every frame.</summary>
internal struct MarkerRenderer
{
    private SceneObject? _marker;
    private Renderer? _renderer;

    public Renderer? Of(SceneObject? marker)
    {
        if (!ReferenceEquals(marker, _marker) || (_renderer is null && marker is not null))
        {
            _marker = marker;
            _renderer = Markers.RendererOf(marker);
        }

        return _renderer;
    }
}
