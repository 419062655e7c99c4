using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Frontend;

/// <summary>
/// The list of recordings: a row per match (date, both flags, score, length); a tap on a row watches it, its DELETE asks
/// first and then removes the file. Pages of <see cref="RowsPerPage"/>; Escape or BACK return to the menu.
/// </summary>
public sealed class ReplayListController : MenuScreen
{
    public const int RowsPerPage = 7;

    private const float ActionDelay = 0.4f;

    /// <summary>The page shown: kept while the list is rebuilt after a deletion or a page turn.</summary>
    public static int page;

    /// <summary>The file of each row's button and of each row's DELETE button, by the button's name.</summary>
    public Dictionary<string, string> rows = [];

    public Dictionary<string, string> deletes = [];

    /// <summary>"Delete this recording?" with its two buttons; hidden until a DELETE is tapped.</summary>
    public SceneObject? confirmPanel;

    private string? _toDelete;

    public ReplayListController()
        : base(buttonAnimationSpeed: 9f)
    {
    }

    protected override void OnCreate() => confirmPanel?.SetActive(false);

    protected override void checkKeys()
    {
        if (!Runtime.Input.KeyReleased(Key.Escape))
        {
            return;
        }

        if (_toDelete is not null)
        {
            Keep();
            return;
        }

        Runtime.Scenes.Load(SceneNames.Menu);
    }

    protected override IEnumerator<Wait> dispatch(SceneObject tapped)
    {
        var name = tapped.Name;
        if (_toDelete is not null && name is not (ButtonNames.ConfirmDelete or ButtonNames.KeepRecording))
        {
            yield break;
        }

        playSfx(tapSfx);
        pulse(tapped);
        if (rows.TryGetValue(name, out var watched))
        {
            yield return Wait.ForSeconds(ActionDelay);
            var shelf = Runtime.Files;
            ReplayRequest.Watch(() => shelf.OpenRead(watched), watched, SceneNames.ReplayList);
            Runtime.Scenes.Load(SceneNames.Replay);
        }
        else if (deletes.TryGetValue(name, out var doomed))
        {
            _toDelete = doomed;
            confirmPanel?.SetActive(true);
        }
        else
        {
            switch (name)
            {
                case ButtonNames.ConfirmDelete:
                    Delete();
                    break;
                case ButtonNames.KeepRecording:
                    Keep();
                    break;
                case ButtonNames.PreviousPage:
                    page--;
                    Runtime.Scenes.Reload();
                    break;
                case ButtonNames.NextPage:
                    page++;
                    Runtime.Scenes.Reload();
                    break;
                case ButtonNames.Back:
                    yield return Wait.ForSeconds(ActionDelay);
                    Runtime.Scenes.Load(SceneNames.Menu);
                    break;
            }
        }
    }

    private void Keep()
    {
        _toDelete = null;
        confirmPanel?.SetActive(false);
    }

    private void Delete()
    {
        var doomed = _toDelete;
        Keep();
        if (doomed is null)
        {
            return;
        }

        try
        {
            Runtime.Files.Delete(doomed);
            Runtime.Log.Info($"Recording \"{doomed}\" deleted.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Warning($"Recording \"{doomed}\" could not be deleted: {error.Message}");
        }

        Runtime.Scenes.Reload();
    }
}
