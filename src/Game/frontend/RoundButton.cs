namespace TableFlick.Game.Frontend;

/// <summary>Marks a button drawn as a disc (an arrow, the pause button): its hover glow and focus ring are round too.</summary>
public sealed class RoundButton : Component
{
    /// <summary>Whether <paramref name="button"/> is drawn as a disc.</summary>
    public static bool IsRound(SceneObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.GetComponent<RoundButton>() is not null;
    }
}
