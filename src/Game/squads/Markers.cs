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
