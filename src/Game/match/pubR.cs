namespace TableFlick.Game.Match;

/// <summary>Holder of the language option: 0 shows English texts, anything else Arabic. Never stored.</summary>
public sealed class pubR : Component
{
    public static int language_option;
}
