namespace TableFlick.Game.Frontend;

/// <summary>
/// Objects laid out for English that stand mirrored across the middle while the language reads from the right: each keeps
/// its English local x and takes its negative in Arabic. For the main menu, whose language changes while it is shown; a
/// screen built once lays itself out for its language instead.
/// </summary>
internal sealed class ReadingMirror(SceneObject?[] objects)
{
    private readonly float[] _englishX = Array.ConvertAll(objects, static o => o?.Transform.LocalPosition.X ?? 0f);
    private bool _mirrored;

    public void Show(bool arabic)
    {
        if (arabic == _mirrored)
        {
            return;
        }

        _mirrored = arabic;
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i] is { } mirrored)
            {
                mirrored.Transform.LocalPosition = mirrored.Transform.LocalPosition with { X = arabic ? -_englishX[i] : _englishX[i] };
            }
        }
    }
}
