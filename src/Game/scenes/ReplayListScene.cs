using System.Globalization;
using TableFlick.Game.Content;
using TableFlick.Game.Frontend;
using TableFlick.Game.Match;
using TableFlick.Game.Persistence;
using TableFlick.Game.Replays;

namespace TableFlick.Game.Scenes;

/// <summary>
/// The replay list: the recordings newest first, a row each (date, both flags, score, length, DELETE), a page of them at a
/// time, the way back, and the question a DELETE asks.
/// </summary>
internal static class ReplayListScene
{
    public const string Name = SceneNames.ReplayList;

    private const float RowWidth = 24f;
    private const float RowHeight = 1.85f;
    private const float FirstRowY = 4.6f;
    private const float RowStep = 2.1f;
    private const float RowX = -2f;
    private const float DeleteX = 13.2f;
    private const float BackX = -14.5f;
    private const float PageButtonX = 6f;

    private static readonly Color Soft = Color.FromHex(0xCFE8D4);

    public static void Build(Runtime runtime)
    {
        var kit = new MenuKit(runtime);
        var art = kit.Art;
        kit.Stage();
        var controller = new ReplayListController { tapSfx = GameContent.Shared.Sounds.Clicks[0] };
        kit.Make("ReplayListController").With(controller).With<AudioSource>().With<pubR>();

        kit.Captions(null, 0f, 7.6f, ReplayTexts.Replays, ReplayTexts.ReplaysArabic, 2.2f, Color.FromHex(0xFFD23F));

        var entries = RecordingLibrary.List(runtime.Files, runtime.Log);
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Replay list: {entries.Count} recordings."));
        var pages = Math.Max(1, (entries.Count + ReplayListController.RowsPerPage - 1) / ReplayListController.RowsPerPage);
        var page = ReplayListController.page = Math.Clamp(ReplayListController.page, 0, pages - 1);
        if (entries.Count == 0)
        {
            kit.Captions(null, 0f, 1f, ReplayTexts.NoRecordings, ReplayTexts.NoRecordingsArabic, 0.9f, Soft);
        }

        // In Arabic the screen reads from the right: BACK in the top right corner, a row's date first and its DELETE at the
        // far left, PREVIOUS on the right. The score keeps side 1 on the left, as the match shows it.
        var side = MenuKit.ReadingSide;
        kit.Button(ButtonNames.Back, side * BackX, 7.6f, 6f, 1.8f, art.QuietButton, ReplayTexts.Back, ReplayTexts.BackArabic, 0.9f);
        var shown = entries.Skip(page * ReplayListController.RowsPerPage).Take(ReplayListController.RowsPerPage).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            Row(kit, controller, shown[i], i, side);
        }

        if (page > 0)
        {
            kit.Button(ButtonNames.PreviousPage, side * -PageButtonX, -9.4f, 6f, 1.6f, art.QuietButton, ReplayTexts.Previous, ReplayTexts.PreviousArabic, 0.8f);
        }

        if (page < pages - 1)
        {
            kit.Button(ButtonNames.NextPage, side * PageButtonX, -9.4f, 6f, 1.6f, art.QuietButton, ReplayTexts.Next, ReplayTexts.NextArabic, 0.8f);
        }

        if (pages > 1)
        {
            kit.Make("replayPage").At(0f, -9.4f, MenuKit.ButtonDepth).Label(string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {pages}"), 0.7f, Soft);
        }

        controller.confirmPanel = ConfirmPanel(kit, side);
        controller.eng_text = kit.English;
        controller.arab_text = kit.Arabic;
    }

    /// <summary>
    /// One recording: the row is the button that watches it; its DELETE stands at the row's end. <paramref name="side"/>
    /// −1 lays it out from the right.
    /// </summary>
    private static void Row(MenuKit kit, ReplayListController controller, RecordingEntry entry, int index, float side)
    {
        var y = FirstRowY - (index * RowStep);
        var rowName = $"replayRow-{index + 1}";
        var row = kit.Button(rowName, side * RowX, y, RowWidth, RowHeight, kit.Art.Card);
        var flags = GameContent.Shared.Flags;
        var started = entry.StartedUtc.ToLocalTime();
        Text(kit, row, "date", side * -7.4f, started.ToString("yyyy-MM-dd  HH:mm", CultureInfo.InvariantCulture), 0.7f);
        var score = side * 1f;
        kit.Make($"{rowName}-flag1").Under(row).At(score - 2.6f, 0f, -0.05f).Sized(1.9f, 1.25f, 1f).Picture(Flag(flags, entry.Team1));
        Text(kit, row, "score", score, string.Create(CultureInfo.InvariantCulture, $"{entry.Goals1} - {entry.Goals2}"), 0.9f);
        kit.Make($"{rowName}-flag2").Under(row).At(score + 2.6f, 0f, -0.05f).Sized(1.9f, 1.25f, 1f).Picture(Flag(flags, entry.Team2));
        var length = (int)entry.Length;
        Text(kit, row, "length", side * 8.4f, string.Create(CultureInfo.InvariantCulture, $"{length / 60}:{length % 60:00}"), 0.7f);
        controller.rows[rowName] = entry.FileName;

        var deleteName = $"replayDelete-{index + 1}";
        kit.Button(deleteName, side * DeleteX, y, 4.2f, RowHeight, kit.Art.QuietButton, ReplayTexts.Delete, ReplayTexts.DeleteArabic, 0.75f);
        controller.deletes[deleteName] = entry.FileName;
    }

    private static void Text(MenuKit kit, SceneObject row, string part, float x, string text, float size) =>
        kit.Make($"{row.Name}-{part}").Under(row).At(x, 0f, -0.05f).Label(text, size);

    private static Texture? Flag(Texture[] flags, int team) => team >= 0 && team < flags.Length ? flags[team] : flags.FirstOrDefault();

    /// <summary>
    /// The question a DELETE asks, over a shade that takes every press meant for the rows below; DELETE comes first in
    /// reading order, on the left or in Arabic on the right.
    /// </summary>
    private static SceneObject ConfirmPanel(MenuKit kit, float side)
    {
        var panel = kit.Make("replayConfirm").At(0f, 0f, MenuKit.ButtonDepth - 1f);
        kit.Make("replayConfirmShade").Under(panel).At(0f, 0f, 0.2f).Sized(60f, 34f, 1f).Picture(null, color: Color.Black.WithAlpha(0.55f)).Box(new Vector3(1f, 1f, 0.1f));
        kit.Make("replayConfirmBackground").Under(panel).At(0f, 0f, 0.1f).Sized(18f, 8f, 1f).Picture(kit.Art.Card);
        kit.Captions(panel, 0f, 1.6f, ReplayTexts.ConfirmDelete, ReplayTexts.ConfirmDeleteArabic, 1.1f);
        kit.Button(ButtonNames.ConfirmDelete, side * -4f, -1.6f, 6f, 1.8f, kit.Art.AccentButton, ReplayTexts.Delete, ReplayTexts.DeleteArabic, 0.9f, panel);
        kit.Button(ButtonNames.KeepRecording, side * 4f, -1.6f, 6f, 1.8f, kit.Art.Button, ReplayTexts.Keep, ReplayTexts.KeepArabic, 0.9f, panel);
        return panel;
    }
}
