namespace TableFlick.Game.Match;

/// <summary>
/// The result panel's row of Restart and Menu: side by side, or Menu alone in the middle when the panel offers no restart
/// (against a peer, or once a tournament match has stored its result).
/// </summary>
internal static class ResultButtonRow
{
    public const float Y = -1f;
    public const float RestartX = -5f;
    private const float MenuBesideRestartX = 5f;

    public static float MenuX(bool restartOffered) => restartOffered ? MenuBesideRestartX : 0f;

    /// <summary>Takes Restart off the panel and centres Menu in the row it leaves.</summary>
    public static void WithdrawRestart(SceneObject? restart, SceneObject? menu)
    {
        restart?.SetActive(false);
        if (menu is not null)
        {
            menu.Transform.LocalPosition = menu.Transform.LocalPosition with { X = MenuX(restartOffered: false) };
        }
    }
}
