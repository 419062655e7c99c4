namespace TableFlick.Game.Scenes;

/// <summary>A screen's English and Arabic text objects, gathered as its builder makes them, for the controller's language switch.</summary>
internal sealed class LanguageTexts
{
    private readonly List<SceneObject> _english = [];
    private readonly List<SceneObject> _arabic = [];

    public SceneObject[] EnglishObjects => [.. _english];

    public SceneObject[] ArabicObjects => [.. _arabic];

    /// <summary>An English text object: shown while the language is English.</summary>
    public Piece English(Piece piece)
    {
        _english.Add(piece);
        return piece;
    }

    /// <summary>An Arabic text object: shown while the language is Arabic.</summary>
    public Piece Arabic(Piece piece)
    {
        _arabic.Add(piece);
        return piece;
    }
}
