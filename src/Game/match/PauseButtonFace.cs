namespace TableFlick.Game.Match;

/// <summary>The picture on the playing screen's pause button, which shows what a press does: bars while the match runs, a play triangle while it stands paused.</summary>
public sealed class PauseButtonFace : Component
{
    public Renderer? face;
    public Texture? pauseIcon;
    public Texture? playIcon;

    public void Show(bool paused) => face?.Material.MainTexture = paused ? playIcon : pauseIcon;

    /// <summary>Turns the face of <paramref name="button"/>, if it has one.</summary>
    public static void Show(SceneObject? button, bool paused) => button?.GetComponent<PauseButtonFace>()?.Show(paused);
}
