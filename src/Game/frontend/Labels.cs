namespace TableFlick.Game.Frontend;

/// <summary>Text objects as the screens' controllers change them.</summary>
internal static class Labels
{
    /// <summary>Puts <paramref name="text"/> on the label of <paramref name="holder"/>, if it has one.</summary>
    public static void SetText(SceneObject? holder, string text)
    {
        var label = holder?.GetComponent<TextLabel>();
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
